/*
 * Computes boxes, flat grids, cylinders, spheres and capsules as vertex and index lists, centred
 * on the origin. A shape method fills a new Builder with vertices, joins them by index with Tri,
 * then calls Build for the finished mesh. Tri reads stored positions and normals to settle the
 * winding, so a triangle's vertices must be added before it. Sphere and capsule share one routine,
 * since a sphere is a capsule with no straight wall.
 */
using System.Numerics;

namespace Skidline.Engine.Rendering;

/// <summary>Builds the procedural shapes of <see cref="Mesh"/> on the CPU.</summary>
internal static class PrimitiveMeshes
{
    private sealed class Builder
    {
        /// <summary>
        /// V, N and U run in step, one entry a vertex, and T holds indices into them, three a
        /// triangle. Append to the first three only through Add, or its returned indices stop
        /// matching.
        /// </summary>
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p); N.Add(n); U.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle, turning it so its front (clockwise) side faces along its vertex normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // The cross product's length is twice the triangle's area, so this drops collapsed
            // triangles, which have no usable direction. The limit is absolute: right-angled legs
            // of 0.00003 give 9e-10, squared 8.1e-19, and are dropped too.
            if (face.LengthSquared() < 1e-18f) return;
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { name = name };
            m.SetData(V.ToArray(), N.ToArray(), U.ToArray(), T.ToArray());
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var half = size * 0.5f;
        (Vector3 n, Vector3 u)[] faces =
        {
            (Vector3.UnitZ, -Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX),
            (Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u) in faces)
        {
            // This second axis comes out as +Y on the four side faces, so their textures stand
            // upright. With size (2, 4, 6), the +Z face gets c = (0, 0, 3), du = (-1, 0, 0) and dv
            // = (0, 2, 0).
            var v = Vector3.Cross(u, n);
            var c = n * half;
            var du = u * half;
            var dv = v * half;
            int i0 = b.Add(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.Add(c - du + dv, n, new Vector2(0, 1));
            int i2 = b.Add(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.Add(c + du - dv, n, new Vector2(1, 0));
            b.Tri(i0, i1, i2);
            b.Tri(i0, i2, i3);
        }
        return b.Build("Box");
    }

    public static Mesh Plane(float width, float depth, int segments)
    {
        segments = System.Math.Max(1, segments);
        var b = new Builder();
        for (int j = 0; j <= segments; j++)
            for (int i = 0; i <= segments; i++)
            {
                float s = i / (float)segments, t = j / (float)segments;
                b.Add(new Vector3((s - 0.5f) * width, 0, (t - 0.5f) * depth), Vector3.UnitY, new Vector2(s, t));
            }
        int row = segments + 1;
        for (int j = 0; j < segments; j++)
            for (int i = 0; i < segments; i++)
            {
                // With 2 segments a row has 3 vertices, so the cell at j = 1, i = 0 has a = 3, d =
                // 4, bb = 6 and c = 7.
                int a = j * row + i, d = a + 1, bb = a + row, c = bb + 1;
                b.Tri(a, bb, c);
                b.Tri(a, c, d);
            }
        return b.Build("Plane");
    }

    public static Mesh Cylinder(float radius, float height, int sides)
    {
        sides = System.Math.Max(3, sides);
        var b = new Builder();
        float h = height * 0.5f;
        // Runs to sides inclusive: the last column repeats the first one's place with u = 1, so
        // the texture does not run backwards across the closing side.
        for (int i = 0; i <= sides; i++)
        {
            float a = i / (float)sides * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Add(n * radius + new Vector3(0, -h, 0), n, new Vector2(i / (float)sides, 0));
            b.Add(n * radius + new Vector3(0, h, 0), n, new Vector2(i / (float)sides, 1));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = i * 2;
            b.Tri(a, a + 1, a + 3);
            b.Tri(a, a + 3, a + 2);
        }
        // The caps need rim vertices of their own, because their normals point up or down, not
        // outwards.
        foreach (float y in new[] { h, -h })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.V.Count;
            for (int i = 0; i < sides; i++)
            {
                float a = i / (float)sides * MathF.Tau;
                float x = MathF.Cos(a), z = MathF.Sin(a);
                b.Add(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (int i = 0; i < sides; i++)
                b.Tri(centre, first + i, first + (i + 1) % sides);
        }
        return b.Build("Cylinder");
    }

    public static Mesh Sphere(float radius, int slices, int stacks) => Capsule(radius, 2 * radius, slices, stacks, "Sphere");

    public static Mesh Capsule(float radius, float height, int slices, int stacks) => Capsule(radius, height, slices, stacks, "Capsule");

    private static Mesh Capsule(float radius, float height, int slices, int stacks, string name)
    {
        slices = System.Math.Max(3, slices);
        stacks = System.Math.Max(2, stacks);
        // An even count puts a row exactly on the equator, at stacks / 2.
        if (stacks % 2 == 1) stacks++;
        // Half the straight wall's length: radius 0.5 and height 2 give 0.5, while a height up to
        // 2 * radius gives 0, a plain sphere.
        float mid = MathF.Max(0, height * 0.5f - radius);
        var b = new Builder();
        // Rows from the top pole to the bottom; a capsule repeats the equator row so its middle is a straight wall.
        var rows = new List<(float Phi, float Offset)>();
        for (int j = 0; j <= stacks / 2; j++) rows.Add((j / (float)stacks * MathF.PI, mid));
        for (int j = stacks / 2; j <= stacks; j++) rows.Add((j / (float)stacks * MathF.PI, -mid));
        // With 4 stacks the rows are j = 0, 1, 2, 2, 3, 4; without a wall the second equator, at
        // index 3, would only add a band of no area.
        if (mid == 0) rows.RemoveAt(stacks / 2 + 1);
        // The full height, so v runs from 0 at the bottom pole to 1 at the top; the 1 avoids
        // dividing by zero.
        float total = height <= 0 ? 1 : MathF.Max(height, 2 * radius);
        foreach (var (phi, offset) in rows)
            for (int i = 0; i <= slices; i++)
            {
                float theta = i / (float)slices * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, offset, 0);
                b.Add(p, n, new Vector2(i / (float)slices, 0.5f + p.Y / total));
            }
        int row = slices + 1;
        for (int j = 0; j + 1 < rows.Count; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = j * row + i, d = a + 1, bb = a + row, c = bb + 1;
                b.Tri(a, bb, c);
                // In the top row a and d are the same point, so Tri drops this triangle there.
                b.Tri(a, c, d);
            }
        return b.Build(name);
    }
}
