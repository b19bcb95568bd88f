/*
 * Goes to the pressed node whenever the held pointer moves, even outside it.
 */
namespace Mudlark.Engine.UI;

public interface IDragReceiver
{
    void OnDragMove(PointerState eventData);
}
