using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Resources;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using static Mudlark.Game.Terrain.R_SerializationHelper;

namespace Mudlark.Game.Terrain;

/// <summary>
/// One terrain in a snapshot: its node's name and world position, the terrain's settings in a fixed order, then
/// its data. Read into a dormant template, so nothing enters the scene until the whole file has read.
/// </summary>
public static class TerrainRecord
{
    /// <summary>The fewest bytes a terrain record takes (its settings alone); bounds the count at the front.</summary>
    public const int MinimumBytes = 104;

    /// <summary>The farthest grass a snapshot may ask for, in metres.</summary>
    public const float MaxDetailDistance = 1000f;

    public static void Write(List<byte> bytes, TerrainSurface terrain, TerrainData data)
    {
        SerializeString(bytes, terrain.Node.Name);
        SerializeVector3(bytes, terrain.Node.Position);
        SerializeFloat(bytes, terrain.BasemapDistance);
        SerializeInt(bytes, (int)terrain.Shadows);
        SerializeBool(bytes, terrain.CollectDetailPatches);
        SerializeFloat(bytes, terrain.DetailObjectDensity);
        SerializeFloat(bytes, terrain.DetailObjectDistance);
        SerializeBool(bytes, terrain.DrawHeightmap);
        SerializeBool(bytes, terrain.DrawTreesAndFoliage);
        SerializeInt(bytes, terrain.HeightmapMaximumLOD);
        SerializeFloat(bytes, terrain.HeightmapPixelError);
        SerializeInt(bytes, terrain.LightmapIndex);
        SerializeVector4(bytes, terrain.LightmapTiling);
        SerializeBool(bytes, terrain.MaterialTemplate != null);
        if (terrain.MaterialTemplate != null) SerializeString(bytes, terrain.MaterialTemplate.Name);
        SerializeInt(bytes, terrain.RealtimeLightmapIndex);
        SerializeVector4(bytes, terrain.RealtimeLightmapTiling);
        SerializeInt(bytes, (int)terrain.Reflections);
        SerializeFloat(bytes, terrain.TreeBillboardDistance);
        SerializeFloat(bytes, terrain.TreeCrossFadeLength);
        SerializeFloat(bytes, terrain.TreeDistance);
        SerializeInt(bytes, terrain.TreeMaximumFullLODCount);
        TerrainDataRecord.Write(bytes, data);
    }

    /// <summary>
    /// A dormant template of one terrain (node, terrain, collider) whose copy is the rebuilt terrain.
    /// </summary>
    /// <exception cref="SnapshotFormatException">The bytes are not a terrain record this game could have written.</exception>
    /// <param name="missing">Gets the names the file gives that no resource has (the load goes on without them).</param>
    public static Template Read(byte[] bytes, ref int index, NamedResources resources, List<string> missing)
    {
        string name = DeserializeString(bytes, ref index);
        int i = index;
        // The builder runs at once, reading the rest of the record into the dormant node.
        var template = Template.Build(name, root => ReadInto(root, bytes, ref i, resources, missing));
        index = i;
        return template;
    }

    private static void ReadInto(Node root, byte[] bytes, ref int index, NamedResources resources, List<string> missing)
    {
        const float far = SnapshotRanges.MaxMetres;
        root.Position = SnapshotRanges.Vector3(bytes, ref index, -far, far, "a terrain position coordinate");
        var terrain = root.Add<TerrainSurface>();
        terrain.BasemapDistance = SnapshotRanges.Float(bytes, ref index, 0f, far, "a base-map distance");
        terrain.Shadows = SnapshotRanges.Enum<ShadowCasting>(bytes, ref index, "a shadow-casting mode");
        terrain.CollectDetailPatches = DeserializeBool(bytes, ref index);
        terrain.DetailObjectDensity = SnapshotRanges.Float(bytes, ref index, 0f, 1f, "a detail density");
        // The grass is laid out to this reach: a huge one would take more memory than the machine has.
        terrain.DetailObjectDistance = SnapshotRanges.Float(bytes, ref index, 0f, MaxDetailDistance, "a detail distance in metres");
        terrain.DrawHeightmap = DeserializeBool(bytes, ref index);
        terrain.DrawTreesAndFoliage = DeserializeBool(bytes, ref index);
        terrain.HeightmapMaximumLOD = SnapshotRanges.Int(bytes, ref index, 0, 16, "a heightmap level of detail");
        terrain.HeightmapPixelError = SnapshotRanges.Float(bytes, ref index, 0f, 1000f, "a heightmap pixel error");
        terrain.LightmapIndex = SnapshotRanges.Int(bytes, ref index, -1, 65535, "a lightmap index");
        terrain.LightmapTiling = SnapshotRanges.Vector4(bytes, ref index, -1e6f, 1e6f, "a lightmap scale or offset");
        // The material template is not restored: its name is read and let go.
        if (DeserializeBool(bytes, ref index)) DeserializeString(bytes, ref index);
        terrain.RealtimeLightmapIndex = SnapshotRanges.Int(bytes, ref index, -1, 65535, "a realtime lightmap index");
        terrain.RealtimeLightmapTiling = SnapshotRanges.Vector4(bytes, ref index, -1e6f, 1e6f, "a realtime lightmap scale or offset");
        terrain.Reflections = SnapshotRanges.Enum<ReflectionBlend>(bytes, ref index, "a reflection probe usage");
        terrain.TreeBillboardDistance = SnapshotRanges.Float(bytes, ref index, 0f, far, "a tree billboard distance");
        terrain.TreeCrossFadeLength = SnapshotRanges.Float(bytes, ref index, 0f, far, "a tree cross-fade length");
        terrain.TreeDistance = SnapshotRanges.Float(bytes, ref index, 0f, far, "a tree distance");
        terrain.TreeMaximumFullLODCount = SnapshotRanges.Int(bytes, ref index, 0, 1_000_000, "a tree full-detail count");
        var data = TerrainDataRecord.Read(bytes, ref index, resources, missing);
        terrain.TerrainData = data;
        root.Add<TerrainCollider>().TerrainData = data;
    }
}
