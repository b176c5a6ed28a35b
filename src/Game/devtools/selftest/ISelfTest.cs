namespace Caprivolt.Game.DevTools;

/// <summary>One self-test of the test scene: it reports through the text callback and says when it is done.</summary>
public interface ISelfTest
{
    void startTest(Action returnAction, Action<string> textQueueAction);
}
