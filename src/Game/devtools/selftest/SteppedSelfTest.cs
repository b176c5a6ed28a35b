using System.Collections;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>A self-test that keeps its two callbacks and runs as a step-wise task.</summary>
public abstract class SteppedSelfTest : BaseBehaviour, ISelfTest
{
    public Action? returnAction;
    public Action<string>? textQueueAction;

    public void startTest(Action returnAction, Action<string> textQueueAction)
    {
        this.returnAction = returnAction;
        this.textQueueAction = textQueueAction;
        StartCoroutine(test());
    }

    protected abstract IEnumerator test();

    protected void Say(string text) => textQueueAction?.Invoke(text);
}
