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
    public static Template Read(byte[] bytes, ref int index, NamedResources resources)
    {
        string name = DeserializeString(bytes, ref index);
        int i = index;
        // The builder runs at once, reading the rest of the record into the dormant node.
        var template = Template.Build(name, root => ReadInto(root, bytes, ref i, resources));
        index = i;
        return template;
    }

    private static void ReadInto(Node root, byte[] bytes, ref int index, NamedResources resources)
    {
        int at = index;
        var position = DeserializeVector3(bytes, ref index);
        if (!float.IsFinite(position.X + position.Y + position.Z)) throw new SnapshotFormatException(at, $"a finite terrain position, not {position}");
        root.Position = position;
        var terrain = root.Add<TerrainSurface>();
        terrain.BasemapDistance = DeserializeFloat(bytes, ref index);
        terrain.Shadows = (ShadowCasting)DeserializeInt(bytes, ref index);
        terrain.CollectDetailPatches = DeserializeBool(bytes, ref index);
        terrain.DetailObjectDensity = DeserializeFloat(bytes, ref index);
        terrain.DetailObjectDistance = DeserializeFloat(bytes, ref index);
        terrain.DrawHeightmap = DeserializeBool(bytes, ref index);
        terrain.DrawTreesAndFoliage = DeserializeBool(bytes, ref index);
        terrain.HeightmapMaximumLOD = DeserializeInt(bytes, ref index);
        terrain.HeightmapPixelError = DeserializeFloat(bytes, ref index);
        terrain.LightmapIndex = DeserializeInt(bytes, ref index);
        terrain.LightmapTiling = DeserializeVector4(bytes, ref index);
        // The material template is not restored: its name is read and let go.
        if (DeserializeBool(bytes, ref index)) DeserializeString(bytes, ref index);
        terrain.RealtimeLightmapIndex = DeserializeInt(bytes, ref index);
        terrain.RealtimeLightmapTiling = DeserializeVector4(bytes, ref index);
        terrain.Reflections = (ReflectionBlend)DeserializeInt(bytes, ref index);
        terrain.TreeBillboardDistance = DeserializeFloat(bytes, ref index);
        terrain.TreeCrossFadeLength = DeserializeFloat(bytes, ref index);
        terrain.TreeDistance = DeserializeFloat(bytes, ref index);
        terrain.TreeMaximumFullLODCount = DeserializeInt(bytes, ref index);
        var data = TerrainDataRecord.Read(bytes, ref index, resources);
        terrain.TerrainData = data;
        root.Add<TerrainCollider>().TerrainData = data;
    }
}
