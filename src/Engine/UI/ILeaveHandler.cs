/*
 * Sent at most once per press, when the held pointer is off the pressed node.
 */
namespace Mudlark.Engine.UI;

public interface ILeaveHandler
{
    void OnLeave(PointerState eventData);
}
