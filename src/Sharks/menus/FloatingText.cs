using System.Numerics;
using Reef;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Menus;

/// <summary>A floating label: drifts up, fades out and removes itself.</summary>
public class FloatingText : Behaviour
{
    /// <summary>Seconds until the label is gone.</summary>
    public float lifetime = 1.2f;
    /// <summary>Rise in UI pixels per second.</summary>
    public float rise = 70f;

    private Widget? _widget;
    private float _age;

    protected override void OnCreate()
    {
        _widget = GetComponent<Widget>();
        GameObject.Destroy(GameObject, lifetime);
    }

    protected override void OnUpdate()
    {
        if (_widget is null) return;
        _age += Time.DeltaTime;
        _widget.Position += new Vector2(0f, -rise * Time.DeltaTime);
        _widget.Alpha = Math.Clamp(1f - _age / lifetime, 0f, 1f);
    }
}
