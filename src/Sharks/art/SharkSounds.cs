using Reef.Art;

namespace Sharks.Art;

internal static class SharkSounds
{
    public static SoundWave Make(string name, float length) => new() { SampleRate = 22050, Samples = new short[(int)(length * 22050)] };
}
