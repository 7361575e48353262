/*
 * Covers the timed power-ups, the pause panel of the main level and the stored sound setting. The
 * power-up tests start a countdown through the UI manager and step the game past its end. The
 * pause tests watch the global time scale together with the world's own stop flag. The sound tests
 * compare the listener volume, the toggle's buttons and the store. Time scale and listener volume
 * are static, so a test that sets an odd volume puts it back to 1 at its end.
 */
using Reef;
using Reef.Controls;
using Reef.Storage;
using Reef.Ui;
using Sharks.Gameplay;
using Sharks.Progress;

namespace Sharks.Tests.Level;

public class PowerUpAndPauseTests
{
    /// <summary>
    /// The countdown takes its first step at once: 9 right after the pickup, then one less each
    /// second, so 5 after 4.1 seconds. A second pickup that restarted it would show 9 there, and
    /// the zone would stay on past 10 seconds.
    /// </summary>
    [Fact]
    public void The_magnet_runs_its_countdown_once_however_often_it_is_picked_up()
    {
        using var g = new LevelGame();
        var zone = g.Game.Object("MagnetZone");
        var panel = g.Game.Object("Canvas/Hud/MagnetPanel");
        var bar = g.Game.Get<Slider>("Canvas/Hud/MagnetPanel/Bar");
        Assert.Equal(10, bar.MaxValue);

        g.Ui.Megnettrue();
        Assert.True(zone.ActiveSelf && panel.ActiveSelf);
        g.Seconds(4);
        g.Ui.Megnettrue();
        g.Seconds(0.1f);
        Assert.Equal(5, bar.Value);
        g.Seconds(6);
        Assert.False(g.Ui.Megnetbool);
        Assert.False(zone.ActiveSelf || panel.ActiveSelf);
        // The time is back at its full 10, ready for the next pickup.
        Assert.Equal(10, g.Ui.megnettime);
    }

    [Fact]
    public void The_shield_countdown_ends_with_the_bubble_gone()
    {
        using var g = new LevelGame();
        g.Ui.SharkShield();
        Assert.True(g.Shark.Shield);
        Assert.True(g.Game.Object("Canvas/Hud/ShieldPanel").ActiveSelf);
        g.Seconds(5);
        Assert.True(g.Shark.SharkShield!.ActiveSelf);
        // 5 + 5.1 seconds takes the clock just past the ten of the countdown.
        g.Seconds(5.1f);
        Assert.False(g.Shark.Shield);
        Assert.False(g.Shark.SharkShield.ActiveSelf);
        Assert.False(g.Game.Object("Canvas/Hud/ShieldPanel").ActiveSelf);
        Assert.Equal(10, g.Ui.Shieldtime);
    }

    [Fact]
    public void Pause_slows_time_to_a_thousandth_and_stops_the_world_until_resume()
    {
        using var g = new LevelGame();
        g.Seconds(1);
        g.Click("Hud/PauseButton");
        Assert.Equal(0.001f, Time.TimeScale);
        Assert.True(g.Pause.ispause);
        Assert.True(g.Panel("Pause/Panel").ActiveSelf);
        Assert.True(BackGroundController.instance!.stop);

        // Both values are taken after the pause has begun, so they measure only what moves during
        // it.
        var reef = g.Game.Object("Reef").Transform.Position.X;
        var timer = Spaner.instance!.SpanTimer;
        g.Seconds(2);
        // Exact equality on purpose: slowed time alone would still let the reef creep, so it has
        // to be stopped outright.
        Assert.Equal(reef, g.Game.Object("Reef").Transform.Position.X);
        // The spawn timer does follow the slowed time: 2 seconds at 0.001 take 0.002 off it.
        Assert.InRange(timer - Spaner.instance.SpanTimer, 0.0019f, 0.0021f);

        g.Click("Pause/Panel/Card/ResumeButton");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(g.Pause.ispause);
        Assert.False(g.Panel("Pause/Panel").ActiveSelf);
        Assert.False(BackGroundController.instance.stop);
        g.Frames(2);
        // The reef drifts towards lower X, so a smaller value means that the world moves again.
        Assert.True(g.Game.Object("Reef").Transform.Position.X < reef);
    }

    [Fact]
    public void The_P_key_pauses_and_resumes()
    {
        using var g = new LevelGame();
        g.Game.Tap(Key.P);
        Assert.True(g.Pause.ispause);
        Assert.Equal(0.001f, Time.TimeScale);
        g.Game.Tap(Key.P);
        Assert.False(g.Pause.ispause);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Replay_from_the_pause_panel_reloads_the_level_at_normal_speed()
    {
        using var g = new LevelGame();
        var scene = g.Game.Scene;
        g.Click("Hud/PauseButton");
        g.Click("Pause/Panel/Card/ReplayButton");
        // The reloaded level has the same name, so the scene object is compared to prove that it
        // is a new one.
        Assert.NotSame(scene, g.Game.Scene);
        Assert.Equal("MainLevel", g.Game.Scene.Name);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Home_from_the_pause_panel_goes_to_the_loading_scene()
    {
        using var g = new LevelGame();
        g.Click("Hud/PauseButton");
        g.Click("Pause/Panel/Card/HomeButton");
        Assert.Equal("loading1", g.Game.Scene.Name);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// A missing setting counts as sound on. SoundOff is the button offered while the sound is on,
    /// so it shows at volume 1 and SoundOn shows at volume 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, true)]
    [InlineData(0, 0f, false)]
    [InlineData(1, 1f, true)]
    public void The_sound_toggle_starts_from_the_stored_setting(int? stored, float volume, bool offButtonShown)
    {
        var store = new MemoryStore();
        if (stored is { } s) store.SetInt(StringKeys.Key_Loop_Sound, s);
        using var g = new LevelGame(store);
        Assert.Equal(volume, Reef.Audio.Sound.ListenerVolume);
        Assert.Equal(offButtonShown, g.Game.Object("Canvas/SoundToggle/SoundOff").ActiveSelf);
        Assert.Equal(!offButtonShown, g.Game.Object("Canvas/SoundToggle/SoundOn").ActiveSelf);
        Assert.Equal(offButtonShown, g.Game.Get<Reef.Ui.Toggle>("Canvas/SoundToggle").IsOn);
    }

    [Fact]
    public void The_sound_setting_is_written_when_its_behaviour_is_destroyed_not_when_pressed()
    {
        var store = new MemoryStore();
        using var g = new LevelGame(store);
        g.Click("SoundToggle");
        Assert.Equal(0f, Reef.Audio.Sound.ListenerVolume);
        // The press changes the volume at once but leaves the store alone; reloading the scene
        // below destroys the toggle, and that writes the value.
        Assert.False(store.HasKey(StringKeys.Key_Loop_Sound));
        g.Click("Hud/PauseButton");
        g.Click("Pause/Panel/Card/ReplayButton");
        // The fallback is 1, so reading 0 proves that the key was written.
        Assert.Equal(0, store.GetInt(StringKeys.Key_Loop_Sound, 1));
        // The new scene's toggle starts off, and keeps it so.
        g.Frames(1);
        Assert.True(g.Game.Object("Canvas/SoundToggle/SoundOn").ActiveSelf);
    }

    [Fact]
    public void A_stored_sound_value_other_than_0_or_1_is_left_alone_and_written_back()
    {
        var store = new MemoryStore();
        store.SetInt(StringKeys.Key_Loop_Sound, 2);
        // 0.5 is neither of the two volumes the toggle sets, so it shows whether the volume was
        // touched. It has to be set before the level starts, because the toggle reads the store
        // then.
        Reef.Audio.Sound.ListenerVolume = 0.5f;
        using var g = new LevelGame(store);
        Assert.Equal(0.5f, Reef.Audio.Sound.ListenerVolume);
        // Destroying the objects triggers the write while the store can still be read.
        g.Game.Runtime.DestroyEverything();
        Assert.Equal(2, store.GetInt(StringKeys.Key_Loop_Sound, 1));
        Reef.Audio.Sound.ListenerVolume = 1f;
    }
}

public class SmartSoundTests
{
    /// <summary>
    /// A template with nothing but the applier, so that creating a copy runs this one component.
    /// </summary>
    private const string Applier = """{ "templates": { "TestSoundApplier": { "components": [ { "type": "SmartSound" } ] } } }""";

    /// <summary>
    /// Unlike the toggle, which leaves the volume alone at 2, the applier turns a stored 5 into
    /// full volume; of these cases only 0 mutes.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(5, 1f)]
    public void The_sound_applier_sets_the_volume_from_the_stored_setting_when_created(int? stored, float volume)
    {
        var store = new MemoryStore();
        using var g = new LevelGame(store);
        // The setting and the 0.5 volume come after the level has started, so that its own toggle
        // cannot set the result; only the new copy can.
        if (stored is { } s) store.SetInt(StringKeys.Key_Loop_Sound, s);
        Reef.Audio.Sound.ListenerVolume = 0.5f;
        var content = g.Game.Runtime.Content;
        foreach (var t in Reef.Data.SceneFile.ParseTemplates("test", Applier, content))
            if (!content.TryGetTemplate(t.Name, out _)) content.AddTemplate(t);
        Reef.Scenes.GameObject.Instantiate(content.GetTemplate("TestSoundApplier"));
        Assert.Equal(volume, Reef.Audio.Sound.ListenerVolume);
        Reef.Audio.Sound.ListenerVolume = 1f;
    }
}
