/*
 * Builds a Mesh from a JSON object and throws an error with the JSON path at the first rule
 * broken. Read takes the vertices first, because their count fixes how many uv and normal entries
 * are needed and how high a triangle index may go. ReadVectors reads the lists of fixed-size
 * number arrays and ReadTriangles the flat index lists, both through JsonScalars. Normals are
 * settled last, once the triangles are in the mesh.
 */
using System.Numerics;
using System.Text.Json;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

/// <summary>
/// Reads an inline mesh: "vertices" ([x, y, z] each), optional "normals" (recomputed when left out), "uv"
/// and "uv2" ([u, v] each, one per vertex) and "subMeshes" (lists of triangle vertex indices, three per triangle).
/// </summary>
internal static class MeshReader
{
    public static Mesh Read(ContentReader r, JsonElement e, string path, string name)
    {
        r.ExpectObject(e, path, "vertices", "normals", "uv", "uv2", "subMeshes");
        if (!e.TryGetProperty("vertices", out var verticesElement)) throw r.Error(ContentReader.PathOf(path, "vertices"), "the mesh's vertices ([x, y, z] each)");
        if (!e.TryGetProperty("subMeshes", out var subMeshesElement)) throw r.Error(ContentReader.PathOf(path, "subMeshes"), "the mesh's sub-meshes (lists of triangle vertex indices)");

        var verticesPath = ContentReader.PathOf(path, "vertices");
        // -1 accepts any number of vertices, none included.
        var vertices = ReadVectors(r, verticesElement, verticesPath, 3, -1);
        // Checked while the index is at hand, so the error points at the vertex that is too far
        // out.
        for (var i = 0; i < vertices.Length; i++)
            if (!ValueLimits.Within(new Vector3(vertices[i][0], vertices[i][1], vertices[i][2]), ValueLimits.MaxLength))
                throw r.Error(ContentReader.PathAt(verticesPath, i), $"a vertex within {ValueLimits.MaxLength} m of the mesh's origin on each axis");
        var mesh = new Mesh(name)
        {
            Vertices = Array.ConvertAll(vertices, v => new Vector3(v[0], v[1], v[2])),
        };
        var count = vertices.Length;
        if (e.TryGetProperty("uv", out var uv))
            mesh.Uv = Array.ConvertAll(ReadVectors(r, uv, ContentReader.PathOf(path, "uv"), 2, count), v => new Vector2(v[0], v[1]));
        if (e.TryGetProperty("uv2", out var uv2))
            mesh.Uv2 = Array.ConvertAll(ReadVectors(r, uv2, ContentReader.PathOf(path, "uv2"), 2, count), v => new Vector2(v[0], v[1]));

        var subPath = ContentReader.PathOf(path, "subMeshes");
        // At least one sub-mesh is needed, though a single one may be an empty list.
        if (subMeshesElement.ValueKind != JsonValueKind.Array || subMeshesElement.GetArrayLength() == 0)
            throw r.Error(subPath, JsonScalars.Expected("a non-empty array of sub-meshes", subMeshesElement));
        // The position in the file is also the sub-mesh's number in the mesh, so order is kept.
        var s = 0;
        foreach (var sub in subMeshesElement.EnumerateArray())
        {
            mesh.SetTriangles(ReadTriangles(r, sub, ContentReader.PathAt(subPath, s), count), s);
            s++;
        }

        // RecalculateNormals has only what the mesh already holds to work from, so this must stay
        // after the vertices and SetTriangles. It runs only when the key is absent; a list of the
        // wrong length is an error.
        if (e.TryGetProperty("normals", out var normals))
            mesh.Normals = Array.ConvertAll(ReadVectors(r, normals, ContentReader.PathOf(path, "normals"), 3, count), v => new Vector3(v[0], v[1], v[2]));
        else
            mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Each entry must have exactly size numbers, since size is both the minimum and the length of
    /// the array passed to ReadNumbers. A negative expectedCount turns the count check off.
    /// </summary>
    private static float[][] ReadVectors(ContentReader r, JsonElement e, string path, int size, int expectedCount)
    {
        if (e.ValueKind != JsonValueKind.Array) throw r.Error(path, JsonScalars.Expected($"an array of [{size} numbers] entries", e));
        var n = e.GetArrayLength();
        if (expectedCount >= 0 && n != expectedCount) throw r.Error(path, $"one entry per vertex ({expectedCount}), not {n}");
        var result = new float[n][];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = new float[size];
            JsonScalars.ReadNumbers(r, item, ContentReader.PathAt(path, i), result[i], size);
            i++;
        }
        return result;
    }

    private static int[] ReadTriangles(ContentReader r, JsonElement e, string path, int vertexCount)
    {
        if (e.ValueKind != JsonValueKind.Array) throw r.Error(path, JsonScalars.Expected("an array of triangle vertex indices", e));
        var n = e.GetArrayLength();
        // Seven indices leave a remainder of 1 and are refused; zero passes and gives an empty
        // list.
        if (n % 3 != 0) throw r.Error(path, $"three vertex indices per triangle; {n} is not a multiple of 3");
        var result = new int[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = ContentReader.PathAt(path, i);
            // Without vertices the range below would read "from 0 to -1", so this case gets its
            // own message. An empty list does not get here.
            if (vertexCount == 0) throw r.Error(at, "a vertex index, but the mesh has no vertices");
            // With 4 vertices, 0 to 3 are accepted. The bounds also keep the cast to int from
            // overflowing.
            result[i] = (int)JsonScalars.ReadInteger(r, item, at, 0, vertexCount - 1);
            i++;
        }
        return result;
    }
}
