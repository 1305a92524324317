using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>One sub-mesh to draw with a material at a local-to-world matrix (row vectors).</summary>
public readonly record struct MeshDraw(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World);
