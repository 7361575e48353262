using Reef.Scenes;

namespace Sharks.Menus;

/// <summary>A panel of the menus that buttons open and close (dialogs, the arcade list, the reset question).</summary>
public class MenuPanel : Behaviour
{
    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);
}
