using Mudlark.Engine.Display;

namespace Mudlark.Game.Device;

/// <summary>
/// The phones and tablets <c>--device NAME</c> can stand in for, native screens in portrait. A name ending in
/// "-landscape" holds the device the other way.
/// </summary>
public static class DeviceProfiles
{
    public const string LandscapeSuffix = "-landscape";

    private static readonly ScreenInsets None = default;

    public static readonly IReadOnlyList<DeviceProfile> All =
    [
        // A punch-hole camera top left and rounded corners.
        new("galaxy-s10", "Android", 1440, 3040, 550f, 8192, 60, new(0, 0, 110, 0), new(110, 0, 0, 0)),
        new("pixel-3a", "Android", 1080, 2220, 441f, 4096, 60, None, None),
        // A waterdrop notch.
        new("galaxy-a10", "Android", 720, 1520, 271f, 2048, 60, new(0, 0, 80, 0), new(80, 0, 0, 0)),
        new("moto-e5", "Android", 720, 1280, 294f, 1024, 60, None, None),
        new("galaxy-tab-a", "Android", 1200, 1920, 224f, 3072, 60, None, None),
        // The notch and the home bar; held sideways the notch side and its mirror are both kept clear.
        new("iphone-x", "iOS", 1125, 2436, 458f, 3072, 60, new(0, 0, 132, 102), new(132, 132, 0, 63)),
        new("iphone-8", "iOS", 750, 1334, 326f, 2048, 60, None, None),
        new("ipad-pro-11", "iOS", 1668, 2388, 264f, 4096, 120, new(0, 0, 48, 40), new(0, 0, 48, 40)),
    ];

    /// <summary>The profile for a name (case does not matter), or null when none is listed.</summary>
    public static DeviceProfile? Find(string name)
    {
        bool landscape = name.EndsWith(LandscapeSuffix, StringComparison.OrdinalIgnoreCase);
        string baseName = landscape ? name[..^LandscapeSuffix.Length] : name;
        foreach (var p in All)
            if (string.Equals(p.Name, baseName, StringComparison.OrdinalIgnoreCase)) return landscape ? p.Turned() : p;
        return null;
    }

    /// <summary>One line per profile: name, platform, screen, dots per inch, memory and whether edges are covered.</summary>
    public static void Print(TextWriter output)
    {
        output.WriteLine($"{"name",-14} {"platform",-8} {"screen",-11} {"dpi",4} {"memory",8}  covered edges");
        foreach (var p in All)
        {
            string covered = p.PortraitInsets == None ? "none" : "notch or rounded corners";
            output.WriteLine($"{p.Name,-14} {p.Platform,-8} {p.Width + "x" + p.Height,-11} {p.Dpi,4:0} {p.MemoryMegabytes,5} MB  {covered}");
        }
        output.WriteLine($"Add \"{LandscapeSuffix}\" to a name to hold the device sideways.");
    }
}
