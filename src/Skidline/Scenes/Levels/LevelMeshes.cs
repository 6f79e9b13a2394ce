using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Scenes.Levels;

/// <summary>Meshes whose texture repeats every <c>tile</c> metres, so big and small pieces show the same grain.</summary>
public static class LevelMeshes
{
    /// <summary>A flat rectangle facing up, width along x and depth along z.</summary>
    public static Mesh TiledPlane(float width, float depth, float tile, int segments = 1)
    {
        var mesh = Mesh.CreatePlane(width, depth, segments);
        var uv = mesh.uv;
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(uv[i].X * width / tile, uv[i].Y * depth / tile);
        mesh.uv = uv;
        return mesh;
    }

    /// <summary>A road strip: the texture's width across it, repeating along it every two widths.</summary>
    public static Mesh RoadStrip(float width, float length)
    {
        var mesh = Mesh.CreatePlane(width, length);
        var uv = mesh.uv;
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(uv[i].X, uv[i].Y * length / (width * 2f));
        mesh.uv = uv;
        return mesh;
    }

    /// <summary>A box whose faces repeat the texture every <paramref name="tile"/> metres.</summary>
    public static Mesh TiledBox(Vector3 size, float tile)
    {
        var mesh = Mesh.CreateBox(size);
        var normals = mesh.normals;
        var uv = mesh.uv;
        for (int i = 0; i < uv.Length; i++)
        {
            var n = Vector3.Abs(normals[i]);
            // The two extents that lie in this face.
            Vector2 extent = n.X > 0.5f ? new Vector2(size.Z, size.Y) : n.Y > 0.5f ? new Vector2(size.X, size.Z) : new Vector2(size.X, size.Y);
            uv[i] = new Vector2(uv[i].X * extent.X / tile, uv[i].Y * extent.Y / tile);
        }
        mesh.uv = uv;
        return mesh;
    }
}
