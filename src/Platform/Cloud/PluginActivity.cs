using Caprivolt.Engine;

namespace Caprivolt.Platform.Cloud;

/// <summary>What the plug-in's "start" is given: the world whose main-thread queue carries its answers, and the object that receives them by name.</summary>
public sealed record PluginActivity(World World, string ObjectName);
