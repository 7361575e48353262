using System.Numerics;
using Reef.Audio;
using Reef.Data;
using Reef.Platform;
using Reef.Scenes;
using Reef.Storage;

namespace Reef;

/// <summary>What a runtime is made of; the app fills it from settings, tests from their fixtures.</summary>
public sealed class RuntimeOptions
{
    public required ContentLibrary Content { get; init; }
    public required SceneList Scenes { get; init; }
    public IKeyValueStore Store { get; init; } = new MemoryStore();
    public ISoundDevice SoundDevice { get; init; } = new SilentSoundDevice();
    public IBrowser Browser { get; init; } = new RecordingBrowser();
    public Vector2 VirtualSize { get; init; } = new(1280, 720);
    public int Seed { get; init; } = 1;
    /// <summary>Errors in behaviours stop the frame with the exception (tests) instead of being logged and counted.</summary>
    public bool RethrowErrors { get; init; }
    /// <summary>Where scene files are read from; scene list entries are relative to it.</summary>
    public string ContentRoot { get; init; } = ".";
    public Settings Settings { get; init; } = new();
    /// <summary>The widths of the fonts text is laid out with; null: those of the fonts folder under <see cref="ContentRoot"/>.</summary>
    public Reef.Rendering.FontMetrics? Fonts { get; init; }
    /// <summary>
    /// The scenes as read so far, by a reader made for this content and scene list (one that read the first scene
    /// on a worker while the window opened); null: the runtime makes its own.
    /// </summary>
    public SceneReader? Reader { get; init; }
    /// <summary>Reads every template file again (for <see cref="Runtime.ReloadContent"/>); null when the templates never change.</summary>
    public Func<ContentLibrary, IReadOnlyList<Template>>? ReadTemplates { get; init; }
}
