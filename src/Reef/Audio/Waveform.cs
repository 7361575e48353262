using System.Buffers;
using Reef.Art;

namespace Reef.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }
