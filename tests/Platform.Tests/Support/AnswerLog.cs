/*
 * Collects the plug-in's answers so that tests can count and read them. PluginRig puts this
 * component on the object whose name it gives the plug-in, and each callback passes its own name
 * and text to Add, which stamps them with the current frame. PluginRig.Ask compares the count from
 * Of before and after stepping to notice a new answer.
 */
using Caprivolt.Engine;

namespace Caprivolt.Platform.Tests.Support;

/// <summary>Stands where the cloud wrapper stands: takes the plug-in's answers by handler name and keeps them with their frame.</summary>
internal sealed class AnswerLog : MonoBehaviour
{
    public readonly List<(int frame, string handler, string text)> answers = new();

    private void Add(string handler, string text) => answers.Add((world.Time.frameCount, handler, text));

    /// <summary>
    /// Answers are matched by method name, so renaming a callback here breaks the delivery.
    /// </summary>
    public void setDataCallback(string t) => Add(nameof(setDataCallback), t);
    public void updateDataCallback(string t) => Add(nameof(updateDataCallback), t);
    public void getDataCallback(string t) => Add(nameof(getDataCallback), t);
    public void getCollectionCallback(string t) => Add(nameof(getCollectionCallback), t);
    public void incrementValueCallback(string t) => Add(nameof(incrementValueCallback), t);
    public void docDeleteCallback(string t) => Add(nameof(docDeleteCallback), t);
    public void arrayAddCallback(string t) => Add(nameof(arrayAddCallback), t);
    public void arrayRemoveCallback(string t) => Add(nameof(arrayRemoveCallback), t);
    public void registerDocumentListenerCallback(string t) => Add(nameof(registerDocumentListenerCallback), t);
    public void registerCollectionListenerCallback(string t) => Add(nameof(registerCollectionListenerCallback), t);
    public void serverTimeCallback(string t) => Add(nameof(serverTimeCallback), t);
    public void writeBatchCallback(string t) => Add(nameof(writeBatchCallback), t);

    /// <summary>
    /// Evaluated lazily in order of arrival: each enumeration walks the list anew and sees answers
    /// added since.
    /// </summary>
    public IEnumerable<string> Of(string handler) => answers.Where(a => a.handler == handler).Select(a => a.text);
}
