/*
 * Tells apart the starts and stops that HeadlessAudio records as cues.
 */
namespace Caprivolt.Engine.Audio;

public enum AudioCueKind { Sound, StopSound, Music, StopMusic }
