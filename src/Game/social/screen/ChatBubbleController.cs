namespace Caprivolt.Game.Social;

/// <summary>A component of the team chat with no state and no behaviour.</summary>
public sealed class ChatBubbleController : Engine.MonoBehaviour
{
}
