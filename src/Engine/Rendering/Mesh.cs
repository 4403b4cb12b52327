using System.Numerics;

namespace Fipple.Engine.Rendering;

/// <summary>A triangle mesh in local units: positions, normals and triangle indices.</summary>
public sealed class Mesh
{
    /// <summary>Creates a mesh.</summary>
    public Mesh(Vector3[] positions, Vector3[] normals, int[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Vertex normals (one per position).</summary>
    public Vector3[] Normals { get; }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; }

    /// <summary>Whatever the renderer keeps for this mesh once uploaded.</summary>
    public object? DeviceData { get; set; }
}
