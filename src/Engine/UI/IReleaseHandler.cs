/*
 * Reaches the pressed node wherever the pointer is, before any click.
 */
namespace Mudlark.Engine.UI;

public interface IReleaseHandler
{
    void OnRelease(PointerState eventData);
}
