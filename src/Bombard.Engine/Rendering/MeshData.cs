using System.Numerics;

namespace Bombard.Engine.Rendering;

/// <summary>
/// Triangles given as data (from a template): positions, optional normals and texture coordinates, and indices
/// (three per triangle, counter-clockwise seen from outside). Missing normals are computed per face. Instances of a
/// template share one MeshData and so one GPU mesh.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Vertices { get; set; } = [];
    public List<Vector3> Normals { get; set; } = [];
    public List<Vector2> TexCoords { get; set; } = [];
    public List<int> Indices { get; set; } = [];

    /// <summary>True when the data can be drawn: at least one triangle, every index in range.</summary>
    public bool IsValid(out string problem)
    {
        problem = "";
        if (Vertices.Count < 3) { problem = "fewer than 3 vertices"; return false; }
        if (Vertices.Count > 65535) { problem = "more than 65535 vertices"; return false; }
        if (Indices.Count == 0 || Indices.Count % 3 != 0) { problem = "indices must come in threes"; return false; }
        foreach (int i in Indices)
            if ((uint)i >= (uint)Vertices.Count) { problem = $"index {i} out of range"; return false; }
        foreach (var v in Vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) { problem = "a vertex is not finite"; return false; }
        return true;
    }

    /// <summary>
    /// Flattened arrays ready for upload: every triangle gets its own three vertices when normals are missing (flat
    /// shading), else the shared vertices are kept.
    /// </summary>
    public (Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices) Build()
    {
        bool hasNormals = Normals.Count == Vertices.Count;
        bool hasUv = TexCoords.Count == Vertices.Count;
        if (hasNormals)
        {
            var idx = new ushort[Indices.Count];
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)Indices[i];
            return ([.. Vertices], [.. Normals], hasUv ? [.. TexCoords] : new Vector2[Vertices.Count], idx);
        }
        int n = Indices.Count;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var uv = new Vector2[n];
        var ind = new ushort[n];
        for (int t = 0; t < n; t += 3)
        {
            var a = Vertices[Indices[t]];
            var b = Vertices[Indices[t + 1]];
            var c = Vertices[Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            face = face.LengthSquared() > 0 ? Vector3.Normalize(face) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                pos[t + k] = Vertices[Indices[t + k]];
                nor[t + k] = face;
                uv[t + k] = hasUv ? TexCoords[Indices[t + k]] : default;
                ind[t + k] = (ushort)(t + k);
            }
        }
        return (pos, nor, uv, ind);
    }
}
