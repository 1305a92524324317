/*
 * Remembers the inputs of one 3D render by value so that a later batch can be compared with them.
 * Record overwrites the stored state from a batch, and Matches tests another batch against it
 * without changing anything. Both must cover the same inputs: one that is recorded but not
 * compared, or read differently on the two sides, would give stale pictures or needless redraws.
 */
using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// Everything a 3D render into a target drew from: the camera, the light, the clear colour, and each
/// sub-mesh with its mesh version, material settings, picture version and placement. When the next
/// render would draw from exactly the same, the target already holds its picture.
/// </summary>
internal sealed class RenderSnapshot
{
    struct Item
    {
        public Mesh Mesh;
        public int MeshVersion, SubMesh;
        public Material Material;
        /// <summary>
        /// Copied out of the material, because a material changed in place is still the same
        /// reference and would otherwise compare equal.
        /// </summary>
        public Color Color;
        public bool Lit;
        public Texture? Texture;
        public int TextureVersion;
        public bool TextureSmooth, TextureGone;
        public Matrix4x4 World;
    }

    readonly List<Item> items = new();
    Vector3 position, forward, up, light;
    float fieldOfView, near, far, ambient;
    Color clear;
    int width, height;

    /// <summary>
    /// Before the first Record the stored size is 0 by 0, so a target with a positive size does not
    /// match.
    /// </summary>
    public bool Matches(RenderBatch3D batch, Color clearColor, int targetWidth, int targetHeight)
    {
        if (targetWidth != width || targetHeight != height || clearColor != clear) return false;
        // Comparison is exact, with no tolerance; a NaN here is unequal even to itself and forces
        // a mismatch.
        if (batch.CameraPosition != position || batch.CameraForward != forward || batch.CameraUp != up
            || batch.LightDirection != light || batch.FieldOfView != fieldOfView || batch.Near != near
            || batch.Far != far || batch.Ambient != ambient) return false;
        var drawn = batch.Items;
        // Equal counts keep items[i] in range below. Items are compared by position, so the same
        // draws in another order do not match.
        if (drawn.Count != items.Count) return false;
        for (int i = 0; i < drawn.Count; i++)
            if (!Same(items[i], drawn[i])) return false;
        return true;
    }

    static bool Same(in Item was, in MeshDraw now)
    {
        var m = now.Material;
        var t = m.MainTexture;
        // If Mesh.Version was 3 when recorded and is 4 now, the result is false although the
        // reference is the same.
        return ReferenceEquals(was.Mesh, now.Mesh) && was.MeshVersion == now.Mesh.Version && was.SubMesh == now.SubMesh
            && ReferenceEquals(was.Material, m) && was.Color == m.Color && was.Lit == m.Lit
            && ReferenceEquals(was.Texture, t) && was.TextureVersion == (t?.Version ?? 0)
            && was.TextureSmooth == (t?.Smooth ?? false) && was.TextureGone == (t?.IsDestroyed ?? false)
            && was.World == now.World;
    }

    public void Record(RenderBatch3D batch, Color clearColor, int targetWidth, int targetHeight)
    {
        width = targetWidth;
        height = targetHeight;
        clear = clearColor;
        position = batch.CameraPosition;
        forward = batch.CameraForward;
        up = batch.CameraUp;
        light = batch.LightDirection;
        fieldOfView = batch.FieldOfView;
        near = batch.Near;
        far = batch.Far;
        ambient = batch.Ambient;
        // Without this, draws from the previous render would stay in front of the new ones.
        items.Clear();
        foreach (var d in batch.Items)
        {
            var t = d.Material.MainTexture;
            // With no texture the fields become 0, false and false, the same defaults Same uses.
            items.Add(new Item
            {
                Mesh = d.Mesh, MeshVersion = d.Mesh.Version, SubMesh = d.SubMesh,
                Material = d.Material, Color = d.Material.Color, Lit = d.Material.Lit,
                Texture = t, TextureVersion = t?.Version ?? 0, TextureSmooth = t?.Smooth ?? false, TextureGone = t?.IsDestroyed ?? false,
                World = d.World,
            });
        }
    }
}
