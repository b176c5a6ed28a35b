/*
 * States of a script run, which leaves Running only once.
 */
namespace Caprivolt.Engine.Hosting;

/// <summary>
/// Running must stay first, since ScriptRunner starts at the zero value.
/// </summary>
public enum ScriptStatus { Running, Passed, Failed }
