/*
 * Writes the object tree of a fixed set of scenes to text files under /tmp, one file per scene,
 * for reading or comparing by hand. Each scene gets a fresh game and is walked from its roots
 * before any further frame is run. It asserts nothing: the files are the result.
 */
namespace Sharks.Tests;
public class TmpDump
{
    [Fact]
    public void Dump()
    {
        // The tag keeps the files of two runs apart: with none set, MainMenu goes to
        // dump-x-MainMenu.txt.
        var tag = Environment.GetEnvironmentVariable("DUMP_TAG") ?? "x";
        foreach (var scene in new[] { "MainMenu", "sharkrun", "sharkrun1", "huntlevel1", "Goldmine1", "icelevel1", "menu1", "mainmenu1", "LevelSelection", "LevelSelection1", "PlayerSelection1", "pausemenu", "MainLevel" })
        {
            using var g = new TestGame(scene, Sharks.Tests.Menus.MenuGame.Returning());
            var lines = new List<string>();
            void Walk(Reef.Scenes.Transform t, string path)
            {
                var o = t.GameObject;
                path += "/" + o.Name;
                lines.Add($"{path} active={o.ActiveSelf} tag={o.Tag} layer={o.Layer} pos={t.LocalPosition} rot={t.LocalEulerAngles} scale={t.LocalScale}");
                foreach (var c in o.Components)
                {
                    // Indexers are left out because GetValue would need arguments for them. A
                    // getter that throws is written as its name with "=!", so one bad property
                    // does not end the dump.
                    var props = c.GetType().GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                        .Where(p => p.GetIndexParameters().Length == 0 && p.Name is not ("GameObject" or "Transform" or "ScreenRect" or "DrawnRect"))
                        .Select(p => { try { var v = p.GetValue(c); return $"{p.Name}={Show(v)}"; } catch { return p.Name + "=!"; } });
                    var fields = c.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => $"{f.Name}={Show(f.GetValue(c))}");
                    lines.Add($"  {c.GetType().Name} {string.Join(" ", props.Concat(fields))}");
                }
                for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path);
            }
            foreach (var r in g.Scene.RootObjects) Walk(r.Transform, "");
            System.IO.File.WriteAllLines($"/tmp/dump-{tag}-{scene}.txt", lines);
        }
    }
    /// <summary>
    /// Objects and components end at their path instead of being opened up, so references that
    /// point back at each other cannot recurse. Strings are kept from the sequence case, which
    /// would split them into characters; a list of 1 and 2 becomes "[1,2]".
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        Reef.Scenes.GameObject o => "obj:" + o.Path,
        Reef.Scenes.Component c => "comp:" + c.GameObject.Path + ":" + c.GetType().Name,
        Reef.Data.Template t => "tpl:" + t.Name,
        System.Collections.IEnumerable e and not string => "[" + string.Join(",", e.Cast<object?>().Select(Show)) + "]",
        _ => v.ToString() ?? "",
    };
}
