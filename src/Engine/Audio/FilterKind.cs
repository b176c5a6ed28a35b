/*
 * Names the filter choices; None, being first, is the default value.
 */
namespace Caprivolt.Engine.Audio;

public enum FilterKind { None, Lowpass, Highpass, Bandpass }
