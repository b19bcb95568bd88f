/*
 * Names the stages a TouchPoint can carry in its Phase.
 */
namespace Mudlark.Engine.Input;

public enum TouchStage { Down, Moved, Held, Up, Lost }
