/*
 * Generates the built-in shapes as new meshes, each with a single sub-mesh. Each shape method
 * fills its own `Builder` with vertices and index triples and ends in `Build`, so no state is
 * shared between calls and callers may change what they get. Cube and plane are made of quads, the
 * cylinder is made slice by slice, and sphere and capsule share `Round`, which stacks rings from
 * the bottom pole to the top. Vertices are repeated wherever neighbouring faces need different
 * normals or texture coordinates. Winding must follow the rule stated at `Builder.Triangle`.
 */
using System.Numerics;

namespace Outpost.Host.Platform;

/// <summary>The built-in meshes: cube, sphere, capsule, cylinder and plane, sized as unit primitives.</summary>
public static class MeshPrimitives
{
    /// <summary>The names the scene files use for built-in meshes.</summary>
    public static readonly string[] Names = ["cube", "sphere", "capsule", "cylinder", "plane"];

    /// <summary>A new built-in mesh by name, or null for an unknown name. <paramref name="segments"/> sets the detail of round ones.</summary>
    public static Mesh? Create(string name, int segments = 16) => name switch
    {
        "cube" => Cube(),
        "sphere" => Sphere(0.5f, segments, segments / 2),
        "capsule" => Capsule(0.5f, 2f, segments, segments / 2),
        "cylinder" => Cylinder(0.5f, 2f, segments),
        "plane" => Plane(10f, 10),
        _ => null,
    };

    /// <summary>A 1 m cube centred on the origin, 24 vertices so each face has its own normals and UVs.</summary>
    public static Mesh Cube()
    {
        var b = new Builder("cube");
        // `u` and `v` are the unit edge directions of the face, perpendicular to `n`. Their sign
        // decides which way the texture runs; the winding doesn't depend on it, because `Quad`
        // orients the triangles by `n`.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            b.Quad(c - u * 0.5f - v * 0.5f, u, v, n);
        }
        Face(Vector3.UnitZ, -Vector3.UnitX, new Vector3(0, 1, 0));
        Face(-Vector3.UnitZ, Vector3.UnitX, new Vector3(0, 1, 0));
        Face(Vector3.UnitX, Vector3.UnitZ, new Vector3(0, 1, 0));
        Face(-Vector3.UnitX, -Vector3.UnitZ, new Vector3(0, 1, 0));
        Face(new Vector3(0, 1, 0), Vector3.UnitX, Vector3.UnitZ);
        Face(new Vector3(0, -1, 0), Vector3.UnitX, -Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>A square plane of <paramref name="size"/> metres in X and Z, facing +Y, split into cells.</summary>
    public static Mesh Plane(float size, int cells)
    {
        var b = new Builder("plane");
        // Each cell gets four vertices of its own, and its texture square is 1 / cells wide, so
        // the image spans the whole plane once. With size 10 and 10 cells, step is 1, the first
        // corner is (-5, 0, -5) and the mesh has 400 vertices.
        var step = size / cells;
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
                b.Quad(new Vector3(-size / 2 + x * step, 0, -size / 2 + z * step), new Vector3(step, 0, 0), new Vector3(0, 0, step), new Vector3(0, 1, 0),
                    new Vector2((float)x / cells, (float)z / cells), 1f / cells);
        return b.Build();
    }

    /// <summary>A UV sphere of <paramref name="radius"/>.</summary>
    public static Mesh Sphere(float radius, int slices, int stacks) => Round("sphere", radius, 0, slices, Math.Max(2, stacks));

    /// <summary>A capsule along Y: total <paramref name="height"/>, hemispherical caps of <paramref name="radius"/>.</summary>
    public static Mesh Capsule(float radius, float height, int slices, int stacks) =>
        Round("capsule", radius, Math.Max(0, height - 2 * radius), slices, Math.Max(2, stacks));

    /// <summary>A closed cylinder along Y of <paramref name="height"/> with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int slices)
    {
        var b = new Builder("cylinder");
        var h = height / 2;
        for (var i = 0; i < slices; i++)
        {
            // The last slice ends at a full turn with u = 1 rather than reusing the first slice's
            // vertices at u = 0; sharing them would run the whole texture backwards across that
            // slice.
            float a0 = i * MathF.Tau / slices, a1 = (i + 1) * MathF.Tau / slices;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int v0 = b.Vertex(p0 * radius + new Vector3(0, -h, 0), p0, new Vector2((float)i / slices, 0));
            int v1 = b.Vertex(p1 * radius + new Vector3(0, -h, 0), p1, new Vector2((float)(i + 1) / slices, 0));
            int v2 = b.Vertex(p1 * radius + new Vector3(0, h, 0), p1, new Vector2((float)(i + 1) / slices, 1));
            int v3 = b.Vertex(p0 * radius + new Vector3(0, h, 0), p0, new Vector2((float)i / slices, 1));
            b.Triangle(v0, v2, v1);
            b.Triangle(v0, v3, v2);
            // The caps repeat the rim positions because their normals point along Y, not outwards.
            // Their texture coordinates map the unit circle into a disc of radius 0.5 around (0.5,
            // 0.5), whatever the cylinder's radius.
            int top = b.Vertex(new Vector3(0, h, 0), new Vector3(0, 1, 0), new Vector2(0.5f, 0.5f));
            int t0 = b.Vertex(p0 * radius + new Vector3(0, h, 0), new Vector3(0, 1, 0), new Vector2(0.5f + p0.X / 2, 0.5f + p0.Z / 2));
            int t1 = b.Vertex(p1 * radius + new Vector3(0, h, 0), new Vector3(0, 1, 0), new Vector2(0.5f + p1.X / 2, 0.5f + p1.Z / 2));
            b.Triangle(top, t1, t0);
            int bottom = b.Vertex(new Vector3(0, -h, 0), new Vector3(0, -1, 0), new Vector2(0.5f, 0.5f));
            int b0 = b.Vertex(p0 * radius + new Vector3(0, -h, 0), new Vector3(0, -1, 0), new Vector2(0.5f + p0.X / 2, 0.5f + p0.Z / 2));
            int b1 = b.Vertex(p1 * radius + new Vector3(0, -h, 0), new Vector3(0, -1, 0), new Vector2(0.5f + p1.X / 2, 0.5f + p1.Z / 2));
            // The order is the reverse of the top cap's, so that this face points down.
            b.Triangle(bottom, b0, b1);
        }
        return b.Build();
    }

    // A sphere split at its equator with a straight section of `middle` metres between the halves.
    private static Mesh Round(string name, float radius, float middle, int slices, int stacks)
    {
        var b = new Builder(name);
        var rings = new List<(float y, float r, float v)>();
        var half = stacks / 2;
        for (var s = 0; s <= stacks; s++)
        {
            // Latitude runs from -π/2 at the bottom pole to π/2 at the top, so rings are added in
            // rising y, which the winding below relies on.
            var phi = MathF.PI * s / stacks - MathF.PI / 2;
            var y = MathF.Sin(phi) * radius;
            var offset = middle > 0 ? (s < half ? -middle / 2 : s > half ? middle / 2 : 0) : 0;
            if (middle > 0 && s == half)
            {
                // The middle ring is doubled to bound the straight section. Dividing by stacks + 1
                // keeps v rising between the neighbours: with 8 stacks it goes 3/8, 4/9, 5/9, 5/8.
                rings.Add((-middle / 2, radius, (float)s / (stacks + 1)));
                rings.Add((middle / 2, radius, (float)(s + 1) / (stacks + 1)));
                continue;
            }
            rings.Add((y + offset, MathF.Cos(phi) * radius, (float)s / stacks));
        }
        // Index of each ring's first vertex. A ring holds slices + 1 vertices, the last at the
        // first one's position but with u = 1, to close the texture seam.
        var baseIndex = new int[rings.Count];
        for (var r = 0; r < rings.Count; r++)
        {
            baseIndex[r] = b.Count;
            for (var i = 0; i <= slices; i++)
            {
                var a = i * MathF.Tau / slices;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var p = dir * rings[r].r + new Vector3(0, rings[r].y, 0);
                // The nearest point on the straight section's axis: a cap's own centre for cap
                // rings, the origin for a sphere. The normal points away from it, so it is
                // horizontal where a cap meets the straight side and shading stays smooth there.
                // `middle` must not be negative, or `Clamp` throws.
                var centre = new Vector3(0, Math.Clamp(rings[r].y, -middle / 2, middle / 2), 0);
                var n = p - centre;
                b.Vertex(p, n.LengthSquared() > 0 ? Vector3.Normalize(n) : new Vector3(0, 1, 0), new Vector2((float)i / slices, rings[r].v));
            }
        }
        for (var r = 0; r + 1 < rings.Count; r++)
            for (var i = 0; i < slices; i++)
            {
                // `a` lies on the lower ring and `c` directly above it; adding 1 steps to the next
                // column, which exists even for the last slice thanks to the extra seam vertex.
                int a = baseIndex[r] + i, c = baseIndex[r + 1] + i;
                b.Triangle(a, c, a + 1);
                b.Triangle(a + 1, c, c + 1);
            }
        return b.Build();
    }

    /// <summary>
    /// Collects one mesh's data. The three vertex lists grow together, so one index addresses
    /// position, normal and texture coordinate alike.
    /// </summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        /// <summary>
        /// Returns the new vertex's index for use in `Triangle`; equal vertices are not merged.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        // Front faces: Cross(b - a, c - a) points along the face normal (clockwise seen from the front in this
        // left-handed world).
        public void Triangle(int a, int b, int c)
        {
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        /// <summary>
        /// Adds a parallelogram with corners origin, origin + u, origin + u + v and origin + v, all
        /// sharing `normal`. `uvOrigin` and `uvSize` select the square of the texture it shows.
        /// </summary>
        public void Quad(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal, Vector2 uvOrigin = default, float uvSize = 1f)
        {
            int a = Vertex(origin, normal, uvOrigin);
            int b = Vertex(origin + u, normal, uvOrigin + new Vector2(uvSize, 0));
            int c = Vertex(origin + u + v, normal, uvOrigin + new Vector2(uvSize, uvSize));
            int d = Vertex(origin + v, normal, uvOrigin + new Vector2(0, uvSize));
            // Orient so the winding is clockwise seen from the normal's side.
            if (Vector3.Dot(Vector3.Cross(u, v), normal) > 0)
            {
                // Cross(b - a, c - a) equals Cross(u, v) here, which already points along the
                // normal; the other branch swaps two corners of each triangle to flip it.
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
            else
            {
                Triangle(a, c, b);
                Triangle(a, d, c);
            }
        }

        public Mesh Build()
        {
            // Vertices must be set before `SetTriangles`, which checks each index against them.
            // The secondary coordinates start as a separate copy of the primary ones.
            var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Uv = _uv.ToArray(), Uv2 = _uv.ToArray() };
            m.SetTriangles(_t.ToArray(), 0);
            return m;
        }
    }
}
