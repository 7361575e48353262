/*
 * Runs the settings file update against real files in a temporary folder whose name is new for
 * each test object, so tests can't meet on disk. Each test writes a text, calls Update, then reads
 * the file back to see what was kept, changed or refused. Dispose removes the folder afterwards,
 * if a test got as far as making it.
 */
using Reef.Diagnostics;
using Reef.Platform;

namespace Reef.Tests.Platform;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "reef-settings-" + Guid.NewGuid().ToString("N"));
    private string File1 => Path.Combine(_dir, "shark-reef", "settings.json");

    public SettingsFileTests() => Log.ToConsole = false;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void An_update_changes_the_settings_it_names_keeps_the_others_and_makes_the_folder()
    {
        SettingsFile.Update(File1, [("window-width", "900", SettingKind.Integer)]);
        Directory.CreateDirectory(_dir);
        // The write needs the shark-reef folder, which only the first Update can have made: the
        // line above makes just its parent. The text brings a comment and an old width for the
        // next Update to cope with.
        File.WriteAllText(File1, "{ \"master-volume\": 0.5, // the player's note\n \"window-width\": 900, \"bind.Jump\": \"w\" }");

        Assert.True(SettingsFile.Update(File1, [("window-width", "1600", SettingKind.Integer), ("fullscreen", "true", SettingKind.Flag), ("bind.Fire1", "ctrl", SettingKind.Text)]));

        var read = Settings.FromJson(File.ReadAllText(File1), File1);
        Assert.Equal(0.5f, read.GetFloat("master-volume", 0));
        Assert.Equal(1600, read.GetInt("window-width", 0));
        Assert.True(read.GetBool("fullscreen", false));
        Assert.Equal("w", read.GetString("bind.Jump"));
        Assert.Equal("ctrl", read.GetString("bind.Fire1"));
        // One file in the folder means that no helper file stays behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(File1)!));
    }

    [Theory]
    [InlineData("{ \"window-width\": ")]
    [InlineData("[1, 2]")]
    public void A_file_that_is_no_settings_object_is_left_as_it_is_and_said(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File1)!);
        File.WriteAllText(File1, text);
        using var log = Log.Capture();
        Assert.False(SettingsFile.Update(File1, [("window-width", "1600", SettingKind.Integer)]));
        Assert.Equal(text, File.ReadAllText(File1));
        Assert.Contains(log.Errors, e => e.Contains(File1) && e.Contains("left as it is"));
    }
}
