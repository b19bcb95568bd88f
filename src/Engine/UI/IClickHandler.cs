/*
 * Reaches the pressed node after its release handlers, only if released over it.
 */
namespace Mudlark.Engine.UI;

public interface IClickHandler
{
    void OnClick(PointerState eventData);
}
