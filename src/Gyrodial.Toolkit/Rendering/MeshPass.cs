using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Gyrodial.Toolkit;

/// <summary>
/// Draws a 3D camera's meshes from their GPU copies (<see cref="MeshBuffers"/>), placed and lit in the
/// vertex shader with the same sums the scene's light is defined by, one draw call a sub-mesh.
/// Opaque untextured surfaces skip the texture and the blend, which leave their pixels as they are.
/// </summary>
internal sealed class MeshPass
{
    // The light is worked out per vertex, in the scene's space, and rounded to 8 bits as vertex
    // colours always were; the picture is then the same as when the processor lit each vertex.
    const string VertexShader = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 model;
        uniform mat4 viewProjection;
        uniform mat4 normalMatrix;
        uniform vec4 tint;
        uniform float lit;
        uniform vec3 lightDirection;
        uniform float ambient;
        uniform float flipV;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 c = tint * vertexColor;
            if (lit > 0.5)
            {
                vec3 n = mat3(normalMatrix) * vertexNormal;
                float l2 = dot(n, n);
                if (l2 > 0.0) n = n / sqrt(l2);
                float diffuse = max(0.0, dot(n, -lightDirection));
                float k = clamp(ambient + (1.0 - ambient) * diffuse, 0.0, 1.0);
                c.rgb *= k;
            }
            fragColor = clamp(floor(c * 255.0 + 0.5), 0.0, 255.0) / 255.0;
            fragTexCoord = vec2(vertexTexCoord.x, flipV > 0.5 ? 1.0 - vertexTexCoord.y : vertexTexCoord.y);
            gl_Position = viewProjection * (model * vec4(vertexPosition, 1.0));
        }
        """;

    const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    const int CullFront = 0, CullBack = 1;

    sealed class Program
    {
        public Shader Shader;
        public int Model, ViewProjection, NormalMatrix, Tint, Lit, LightDirection, Ambient, FlipV;
    }

    readonly ConditionalWeakTable<Mesh, MeshBuffers> copies = new();
    readonly List<MeshBuffers> all = new();
    Program? textured, plain;
    bool tried;

    /// <summary>Whether the shaders could be built; until then (or without them) the caller draws another way.</summary>
    public bool Ready
    {
        get
        {
            if (!tried)
            {
                tried = true;
                textured = Build(TexturedFragment);
                plain = Build(RaylibDevice.PlainFragment);
                if (textured == null || plain == null)
                {
                    Log.Warning("3D shaders did not build; meshes are sent vertex by vertex");
                    textured = plain = null;
                }
            }
            return textured != null;
        }
    }

    static Program? Build(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexShader, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new Program
        {
            Shader = shader,
            Model = Raylib.GetShaderLocation(shader, "model"),
            ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection"),
            NormalMatrix = Raylib.GetShaderLocation(shader, "normalMatrix"),
            Tint = Raylib.GetShaderLocation(shader, "tint"),
            Lit = Raylib.GetShaderLocation(shader, "lit"),
            LightDirection = Raylib.GetShaderLocation(shader, "lightDirection"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            FlipV = Raylib.GetShaderLocation(shader, "flipV"),
        };
    }

    /// <summary>
    /// Draws the batch into the bound target with depth testing; <paramref name="viewProjection"/> is
    /// raylib's (right-handed) camera, <paramref name="textureOf"/> names a material's picture on the GPU.
    /// </summary>
    public unsafe void Draw(RenderBatch3D batch, Matrix4x4 viewProjection, RaylibDevice textureOf)
    {
        Sweep();
        var light = batch.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(batch.LightDirection) : -Vector3.UnitY;
        float ambient = batch.Ambient;
        // The scene is left-handed; negating z after placing a mesh gives raylib's right-handed space.
        var flipZ = Matrix4x4.CreateScale(1, 1, -1);
        Program? bound = null;
        bool blending = true, culling = false;
        // Outward faces wind clockwise in the scene's left-handed space; in raylib's they read as GL's back faces.
        Rlgl.SetCullFace(CullFront);
        try
        {
            foreach (var item in batch.Items)
            {
                var mesh = item.Mesh;
                var buffers = CopyOf(mesh);
                var mat = item.Material;
                uint texture = textureOf.TextureIdFor(mat.MainTexture, out bool flipV);
                var program = texture != 0 ? textured! : plain!;
                if (!ReferenceEquals(program, bound))
                {
                    Rlgl.EnableShader(program.Shader.Id);
                    bound = program;
                    Rlgl.SetUniform(program.LightDirection, &light, (int)ShaderUniformDataType.Vec3, 1);
                    Rlgl.SetUniform(program.Ambient, &ambient, (int)ShaderUniformDataType.Float, 1);
                    Rlgl.SetUniformMatrix(program.ViewProjection, viewProjection);
                }
                var world = item.World;
                var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
                // System.Numerics works with row vectors, raylib's shaders with columns: hand them transposed.
                Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(world * flipZ));
                Rlgl.SetUniformMatrix(program.NormalMatrix, Matrix4x4.Transpose(normalMatrix));
                var c = mat.Color;
                var tint = new Vector4(c.R, c.G, c.B, c.A);
                float lit = mat.Lit && buffers.HasNormals ? 1f : 0f, flip = flipV ? 1f : 0f;
                Rlgl.SetUniform(program.Tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(program.Lit, &lit, (int)ShaderUniformDataType.Float, 1);
                Rlgl.SetUniform(program.FlipV, &flip, (int)ShaderUniformDataType.Float, 1);
                // Fully opaque, untextured: blending would give back the source colour, so it is left out.
                bool blend = texture != 0 || c.A < 1f || !buffers.Opaque;
                if (blend != blending)
                {
                    if (blend) Rlgl.EnableColorBlend();
                    else Rlgl.DisableColorBlend();
                    blending = blend;
                }
                // An opaque closed solid hides its far side behind its near side: those faces are left out.
                bool cull = !blend && mesh.Closed;
                if (cull != culling)
                {
                    if (cull) Rlgl.EnableBackfaceCulling();
                    else Rlgl.DisableBackfaceCulling();
                    culling = cull;
                }
                if (texture != 0)
                {
                    Rlgl.ActiveTextureSlot(0);
                    Rlgl.EnableTexture(texture);
                }
                buffers.Draw(item.SubMesh);
            }
        }
        finally
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            if (!blending) Rlgl.EnableColorBlend();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
        }
    }

    MeshBuffers CopyOf(Mesh mesh)
    {
        if (!copies.TryGetValue(mesh, out var buffers))
        {
            buffers = new MeshBuffers(mesh);
            copies.Add(mesh, buffers);
            all.Add(buffers);
        }
        if (buffers.Version != mesh.Version) buffers.Upload(mesh);
        return buffers;
    }

    /// <summary>Frees the GPU copies of meshes that no longer exist.</summary>
    void Sweep()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Owner.TryGetTarget(out _)) continue;
            all[i].Release();
            all.RemoveAt(i);
        }
    }
}
