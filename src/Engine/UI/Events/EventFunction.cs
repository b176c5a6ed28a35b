namespace Caprivolt.Engine.UI;

/// <summary>Calls one handler method with the event's data (see <see cref="ExecuteEvents"/>).</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);
