using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Assets;

/// <summary>Shapes for light drawn without a light: an open cone for a headlight's beam, seen from outside and in.</summary>
public static class LightMeshes
{
    /// <summary>An open cone along +Z from a ring of <paramref name="near"/> at z = 0 to one of <paramref name="far"/> at <paramref name="length"/>.</summary>
    public static Mesh Cone(float near, float far, float length, int sides = 20)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        float slope = (far - near) / length;
        for (int face = 0; face < 2; face++)
        {
            int first = v.Count;
            float sign = face == 0 ? 1f : -1f;
            for (int i = 0; i <= sides; i++)
            {
                float a = i / (float)sides * MathF.Tau;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var normal = Vector3.Normalize(new Vector3(c, s, -slope)) * sign;
                v.Add(new Vector3(c * near, s * near, 0f));
                v.Add(new Vector3(c * far, s * far, length));
                n.Add(normal);
                n.Add(normal);
            }
            for (int i = 0; i < sides; i++)
            {
                int p = first + i * 2;
                if (face == 0) { t.Add(p); t.Add(p + 3); t.Add(p + 1); t.Add(p); t.Add(p + 2); t.Add(p + 3); }
                else { t.Add(p); t.Add(p + 1); t.Add(p + 3); t.Add(p); t.Add(p + 3); t.Add(p + 2); }
            }
        }
        var mesh = new Mesh { name = "Light Cone" };
        mesh.SetData(v.ToArray(), n.ToArray(), null, t.ToArray());
        return mesh;
    }
}
