/*
 * The hit element's nearest node with a live handler becomes the pressed node.
 */
namespace Mudlark.Engine.UI;

public interface IPressHandler
{
    void OnPress(PointerState eventData);
}
