using Caprivolt.Engine;

namespace Caprivolt.Game.Tests.Sync;

/// <summary>A component that owns an outbox's retry tick, as a manager does.</summary>
internal sealed class OutboxOwner : MonoBehaviour
{
}
