namespace Caprivolt.Engine.Audio;

/// <summary>One thing asked of the audio output, as the headless backend records it.</summary>
public readonly record struct AudioCue(AudioCueKind Kind, string Name, float Volume, float Pitch, int Frame, int Voice);
