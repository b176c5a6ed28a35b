/*
 * Decides whether a load unloads the other loaded scenes (Single) or keeps them.
 */
namespace Caprivolt.Engine.Scenes;

public enum LoadSceneMode { Single, Additive }
