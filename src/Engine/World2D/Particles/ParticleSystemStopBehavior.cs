namespace Caprivolt.Engine.World2D;

public enum ParticleSystemStopBehavior
{
    /// <summary>Stop emitting; live particles finish their lives.</summary>
    StopEmitting,

    /// <summary>Stop emitting and remove the live particles.</summary>
    StopEmittingAndClear,
}
