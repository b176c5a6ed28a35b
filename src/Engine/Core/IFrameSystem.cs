using System.Runtime.ExceptionServices;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Scenes;
using Caprivolt.Engine.Scheduling;

namespace Caprivolt.Engine;

/// <summary>An engine service that runs once per frame in one phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    int Order => 0;
    void Tick(World world);
}
