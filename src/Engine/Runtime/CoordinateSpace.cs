/*
 * Offers the choice between local and world space; Local is the default.
 */
namespace Mudlark.Engine.Runtime;

public enum CoordinateSpace { Local, World }
