namespace Caprivolt.Engine.Audio;

public enum AudioCueKind { Sound, StopSound, Music, StopMusic }

/// <summary>One thing asked of the audio output, as the headless backend records it.</summary>
public readonly record struct AudioCue(AudioCueKind Kind, string Name, float Volume, float Pitch, int Frame, int Voice);
