using Sharks.Bench;

namespace Sharks.Tests.Level;

/// <summary>The level's waves, as the "bot" benchmark's two scripted players find them over 24 seeds.</summary>
public class TuningTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void Flapping_earns_at_least_half_again_what_resting_does_and_every_stage_bites_more()
    {
        var f = BotScenario.Measure(24);
        Assert.True(f.FlappingOverResting >= 1.5,
            $"flapping {f.Random.CoinsPerMinute:0.0} coins a minute, resting {f.Sand.CoinsPerMinute:0.0}");
        Assert.True(f.BitesRiseEveryStage, "bites a minute by stage: " + string.Join(", ", f.BitesByStage));
    }
}
