using System.Collections;
using Caprivolt.Engine.Scheduling;

namespace Caprivolt.Engine;

/// <summary>Unity-style alias: most game components derive from this.</summary>
public abstract class MonoBehaviour : Behaviour
{
}
