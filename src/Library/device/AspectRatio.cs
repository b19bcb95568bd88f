namespace QuarnLibrary;

/// <summary>Screen shape classes; only <c>_19_5x9</c>, <c>_16x9</c> and <c>_4x3</c> come out of the classification.</summary>
public enum AspectRatio
{
    _19_5x9 = 0,
    _16x9 = 1,
    _5x3 = 2,
    _16x10 = 3,
    _3x2 = 4,
    _4x3 = 5,
}
