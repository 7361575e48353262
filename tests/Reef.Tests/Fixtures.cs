using System.Numerics;
using Reef.Data;
using Reef.Scenes;

namespace Reef.Tests;

/// <summary>Fields of every kind that scene data can fill.</summary>
public class Linker : Behaviour
{
    public GameObject? Other;
    public GameObject? Self;
    public GameObject? InScene;
    public Transform? Part;
    public Recorder? Rec;
    public Template? Spawn;
    public int Count;
    public float Speed;
    public string Label = "";
    public bool Flag;
    public Vector3 Offset;
    public List<GameObject> Many = new();
    public Mode Mode;
    public List<float> Steps = new();
    public Vector2[] Points = [];
}

public enum Mode { Calm, Angry }

/// <summary>Counts its creations in a class-level field, which lives as long as the app.</summary>
public class Counter : Behaviour
{
    public static int Creations;
    protected internal override void OnCreate() => Creations++;
}

/// <summary>Button targets: records the calls it gets.</summary>
public class Shop : Behaviour
{
    public static readonly List<string> Calls = new();
    public void Buy(int shark) => Calls.Add($"Buy({shark})");
    public void Close() => Calls.Add("Close()");
    public void Say(string text) => Calls.Add($"Say({text})");
    public void Volume(float v) => Calls.Add($"Volume({v.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
}
