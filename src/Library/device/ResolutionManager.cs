using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Sorts the current screen into a shape class, the same way for landscape and portrait.</summary>
public abstract class ResolutionManager
{
    public static AspectRatio CurrentAspectRatio
    {
        get
        {
            var device = GameEngine.Current.Device;
            return Classify(device.ScreenWidth, device.ScreenHeight);
        }
    }

    /// <summary>The class of a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static AspectRatio Classify(int width, int height)
    {
        float r = width / (float)height;
        if (r > 1f)
        {
            if (r >= 2f) return AspectRatio._19_5x9;
            return (double)r >= 1.7 ? AspectRatio._16x9 : AspectRatio._4x3;
        }
        if (r <= 0.5f) return AspectRatio._19_5x9;
        return (double)r <= 0.63 ? AspectRatio._16x9 : AspectRatio._4x3;
    }
}
