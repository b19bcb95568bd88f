namespace Mudlark.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are pixels times <see cref="Canvas.ScaleFactor"/> as set.</summary>
    FixedPixels,
    /// <summary>The scale factor follows the screen against <see cref="Canvas.DesignResolution"/>.</summary>
    FollowScreen,
}
