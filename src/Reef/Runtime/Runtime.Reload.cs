using Reef.Data;
using Reef.Diagnostics;

namespace Reef;

// Reading the content again while playing (a level designer saving a file).
public sealed partial class Runtime
{
    /// <summary>
    /// The last mistake met while reloading the content, shown over the game until a reload succeeds; null when the
    /// scene on screen is the files' latest version.
    /// </summary>
    public string? ContentError { get; private set; }

    /// <summary>
    /// Reads the templates (through <see cref="RuntimeOptions.ReadTemplates"/>) and the running scene's file again and
    /// loads the scene anew, as a designer's save asks: what the store holds (the progress) is kept. A mistake is
    /// logged and shown (<see cref="ContentError"/>) and the game stays on the last good version, templates and all.
    /// </summary>
    /// <returns>whether the scene was loaded again</returns>
    public bool ReloadContent()
    {
        if (ActiveScene is not { } current) return false;
        var index = current.BuildIndex;
        var templates = Content.Templates.ToDictionary(t => t.Key, t => t.Value, StringComparer.Ordinal);
        var kept = Reader.Keep();
        Prepared prepared;
        try
        {
            if (Options.ReadTemplates is { } read)
            {
                Content.ReplaceTemplates(read(Content));
                Content.CompileTemplates();
            }
            Reader.Forget();
            prepared = Prepare(index);
        }
        catch (SceneDataException e)
        {
            Content.ReplaceTemplates(templates.Values);
            Reader.Restore(kept);
            ErrorCount++;
            ContentError = e.Message;
            Log.Error($"{e.Message} (\"{current.Name}\" stays as it was)");
            return false;
        }
        ContentError = null;
        Switch(prepared);
        Log.Info($"Scene \"{current.Name}\" read again from its files");
        return true;
    }
}
