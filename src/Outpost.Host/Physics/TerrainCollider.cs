using System.Numerics;
using Jitter2.Collision.Shapes;
using Outpost.Host.Platform;

using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// A height-field collider. <see cref="Heights"/> holds <see cref="Resolution"/> × <see cref="Resolution"/>
/// samples in rows along +Z (sample (x, z) at index z × Resolution + x), each scaled by <see cref="Size"/>.Y;
/// the field spans <see cref="Size"/>.X by <see cref="Size"/>.Z from the object's origin towards +X and +Z.
/// Each grid cell is two triangles: cell (x, z) holds triangles 2 × (z × (Resolution − 1) + x) and the next.
/// The texture coordinate of a hit is its place on the field, (0, 0) at the origin corner to (1, 1).
/// </summary>
public sealed class TerrainCollider : Collider
{
    private int _resolution = 2;
    private float[] _heights = [];
    private Vector3 _size = new(10, 1, 10);
    internal readonly TriangleSoup Soup = new();

    /// <summary>Samples per side, from 2 to <see cref="ValueLimits.MaxTerrainResolution"/>.</summary>
    public int Resolution
    {
        get => _resolution;
        set
        {
            if (!Accept(value >= 2 && value <= ValueLimits.MaxTerrainResolution, nameof(Resolution), value, $"a whole number of samples per side from 2 to {ValueLimits.MaxTerrainResolution}")) return;
            _resolution = value;
            Changed();
        }
    }

    /// <summary>The height samples, row after row along +Z; missing samples read 0. Each is finite and at most 100000 from 0.</summary>
    public float[] Heights
    {
        get => _heights;
        set
        {
            value ??= [];
            var bad = Array.FindIndex(value, static h => !ValueLimits.Within(h, ValueLimits.MaxLength));
            // The refused sample is named only when there is one; a good array costs one pass and no text.
            if (!Accept(bad < 0, nameof(Heights), bad < 0 ? null : $"sample {bad} of {value[bad]}", "finite height samples of at most 100000 from 0")) return;
            _heights = value;
            Changed();
        }
    }

    /// <summary>Width (X), height scale (Y) and length (Z) of the field in local units.</summary>
    public Vector3 Size { get => _size; set { if (Accept(ValueLimits.IsLength(value), nameof(Size), value, "finite sizes from 0 to 100000 m")) { _size = value; Changed(); } } }

    /// <summary>The height of the field at a world position's X and Z, in world units, or null outside the field.</summary>
    public float? SampleHeight(Vector3 worldPosition)
    {
        var local = Transform.InverseTransformPoint(worldPosition);
        var res = Math.Max(_resolution, 2);
        if (!(_size.X > 0) || !(_size.Z > 0)) return null;
        var fx = local.X / _size.X * (res - 1);
        var fz = local.Z / _size.Z * (res - 1);
        if (!(fx >= 0 && fz >= 0 && fx <= res - 1 && fz <= res - 1)) return null;
        int x = Math.Min((int)fx, res - 2), z = Math.Min((int)fz, res - 2);
        float u = fx - x, v = fz - z;
        float h00 = H(x, z, res), h10 = H(x + 1, z, res), h01 = H(x, z + 1, res), h11 = H(x + 1, z + 1, res);
        // Same split as the triangles: the diagonal runs from (x + 1, z) to (x, z + 1).
        var h = u + v <= 1 ? h00 + (h10 - h00) * u + (h01 - h00) * v : h11 + (h01 - h11) * (1 - u) + (h10 - h11) * (1 - v);
        return Transform.TransformPoint(new Vector3(local.X, h * _size.Y, local.Z)).Y;
    }

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            // From the settings and transform as they are now: the built triangles lag until the next step.
            var res = Math.Clamp(_resolution, 2, 4097);
            var scale = Transform.LossyScale;
            var rotation = Transform.Rotation;
            var position = Transform.Position;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var z = 0; z < res; z++)
            for (var x = 0; x < res; x++)
            {
                var w = position + Vector3.Transform(Vertex(x, z, res, scale), rotation);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override bool IsTriangleKind => true;

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        Rebuild();
        Soup.BuildShapes(this, into);
    }

    private float H(int x, int z, int res)
    {
        var i = z * res + x;
        var h = (uint)i < (uint)_heights.Length ? _heights[i] : 0f;
        return float.IsFinite(h) ? h : 0f;
    }

    private Vector3 Vertex(int x, int z, int res, Vector3 scale) =>
        new Vector3(x / (float)(res - 1) * _size.X, H(x, z, res) * _size.Y, z / (float)(res - 1) * _size.Z) * scale;

    private void Rebuild()
    {
        var res = Math.Clamp(_resolution, 2, 4097);
        var scale = Transform.LossyScale;
        var verts = new Vector3[res * res];
        var uv = new Vector2[res * res];
        for (var z = 0; z < res; z++)
        for (var x = 0; x < res; x++)
        {
            verts[z * res + x] = Vertex(x, z, res, scale);
            uv[z * res + x] = new Vector2(x / (float)(res - 1), z / (float)(res - 1));
        }
        var idx = new int[(res - 1) * (res - 1) * 6];
        var k = 0;
        for (var z = 0; z < res - 1; z++)
        for (var x = 0; x < res - 1; x++)
        {
            int a = z * res + x, b = (z + 1) * res + x, c = z * res + x + 1, d = (z + 1) * res + x + 1;
            // Cross(b - a, c - a) points up: +Z cross +X.
            idx[k++] = a; idx[k++] = b; idx[k++] = c;
            idx[k++] = c; idx[k++] = b; idx[k++] = d;
        }
        Soup.Vertices = verts;
        Soup.Indices = idx;
        Soup.Uv = uv;
        Soup.Uv2 = uv;
        Soup.KeepFacesOutward(scale);
    }

    internal override void DrawWire(DebugDraw draw, Vector4 color)
    {
        var b = Bounds;
        draw.WireBox(b.Center, b.Extents, Quaternion.Identity, color);
    }
}
