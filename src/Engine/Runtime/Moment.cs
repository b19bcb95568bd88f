/*
 * Bit flags naming component moments; MomentMask combines them per type.
 */
namespace Mudlark.Engine.Runtime;

[Flags]
internal enum Moment
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
    Overlay = 8,
    FirstFrame = 16,
    Contacts = 32,
    Triggers = 64,
    Guides = 128,
}
