namespace Caprivolt.Game.Core;

/// <summary>The kinds of device the rules tell apart. The desktop build is <see cref="Other"/>.</summary>
public enum DevicePlatform
{
    Other = 0,
    Android = 1,
    IPhone = 2,
}
