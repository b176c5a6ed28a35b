using System.Runtime.ExceptionServices;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Scenes;
using Caprivolt.Engine.Scheduling;

namespace Caprivolt.Engine;

public enum FramePhase
{
    /// <summary>Before messages, starts and updates: input and pointer events.</summary>
    BeforeUpdate,
    /// <summary>After updates and step-wise tasks: tweens, particles, figures.</summary>
    AfterUpdate,
    /// <summary>After late updates: layout.</summary>
    Late,
    /// <summary>After the frame's destructions and scene loads: drawing.</summary>
    AfterFrame,
}
