/*
 * Replace unloads the loaded scenes except the persistent one; Alongside keeps them.
 */
namespace Mudlark.Engine.Scenes;

public enum SceneLoadMode { Replace, Alongside }
