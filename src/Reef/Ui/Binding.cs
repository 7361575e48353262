/*
 * Turns a method name and an optional text argument into a delegate by reflection. Resolve
 * searches the target's behaviours in order and keeps the first match in _call; Invoke resolves
 * first if that has not happened yet, then runs the delegate through SafeCall. A later change of
 * Method or Arg leaves the kept call as it was until Resolve runs again.
 */
using System.Diagnostics.CodeAnalysis;
using Reef.Data;
using Reef.Scenes;

namespace Reef.Ui;

/// <summary>Calls a method of a behaviour on an object, with one constant argument or none.</summary>
public sealed class Binding : IResolvable
{
    public GameObject? Target { get; set; }
    public string Method { get; set; } = "";
    /// <summary>The constant argument: a number, a text, true or false; leave it out for methods without one.</summary>
    public string? Arg { get; set; }

    private Action? _call;

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.KeptWhole)]
    public void Resolve()
    {
        if (Target is null) throw new SceneDataException($"binding of '{Method}' has no target");
        foreach (var b in Target.Behaviours)
        {
            foreach (var m in b.GetType().GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                if (m.Name != Method) continue;
                var ps = m.GetParameters();
                if (Arg is null && ps.Length == 0) { var bb = b; _call = () => m.Invoke(bb, null); return; }
                // An overload that cannot take the text is passed over and the search goes on:
                // "1.5" skips an int parameter but fits a float or string one.
                if (Arg is not null && ps.Length == 1 && TryConvert(Arg, ps[0].ParameterType, out var value))
                {
                    var bb = b; var args = new[] { value };
                    _call = () => m.Invoke(bb, args);
                    return;
                }
            }
        }
        throw new SceneDataException($"no behaviour on '{Target.Path}' has a public method {Method}({(Arg is null ? "" : Arg)})");
    }

    private static bool TryConvert(string text, Type t, out object? value)
    {
        value = null;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // The type must match exactly; a double or enum parameter is refused, whatever the text.
        if (t == typeof(int) && int.TryParse(text, inv, out var i)) { value = i; return true; }
        if (t == typeof(float) && float.TryParse(text, inv, out var f)) { value = f; return true; }
        if (t == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (t == typeof(string)) { value = text; return true; }
        return false;
    }

    public void Invoke()
    {
        // Resolve either sets _call or throws, and it runs outside SafeCall, so a bad binding's
        // exception reaches the caller.
        if (_call is null) Resolve();
        if (Target is { IsDestroyed: false }) Scenes.SafeCall.Run(_call!, Method);
    }
}
