using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>
/// What the level sends in at each stage: as the player's shark grows, the spawner's period, its enemy sharks and
/// their lanes move to the stage's wave, so that every stage brings sharks a little stronger than the player's (and
/// a little sooner) instead of growing easier. Stage 0 is the scene's own spawner data, as the spawner has it on
/// the first frame; <see cref="Waves"/> holds stage 1 on. Sits beside <see cref="SharkAndFish"/> and refills its list
/// in place (the spawner holds that very list); the last entry of a wave's lists is never drawn, as with every
/// spawner list.
/// </summary>
public class StageWaves : Behaviour
{
    /// <summary>The waves of stage 1 on; a stage past the last wave keeps the last.</summary>
    public List<StageWave> Waves = new();

    private StageWave? _first;
    private int _applied;

    /// <summary>The stage whose wave is in play.</summary>
    public int Applied => _applied;

    protected override void OnUpdate()
    {
        var shark = sharkblue.instance;
        if (shark is null || Spaner.instance is not { } spawner || SharkAndFish.instance is not { } lists) return;
        _first ??= new StageWave { Period = spawner.Period, Sharks = new(lists.Sharks), Lanes = new(spawner.Pos) };
        var stage = Math.Clamp(shark.SharkLevel, 0, Waves.Count);
        if (stage == _applied) return;
        _applied = stage;
        var wave = stage == 0 ? _first : Waves[stage - 1];
        if (wave.Sharks.Count > 0 && !ReferenceEquals(wave.Sharks, lists.Sharks))
        {
            lists.Sharks.Clear();
            lists.Sharks.AddRange(wave.Sharks);
        }
        if (wave.Lanes.Count > 0)
        {
            spawner.Pos.Clear();
            spawner.Pos.AddRange(wave.Lanes);
        }
        if (wave.Period > 0f) spawner.SetPeriod(wave.Period);
    }
}
