/*
 * Paints a vertical sky gradient, then walks the world's object tree for active boxes and draws
 * each as the same unit cube, stretched and coloured per box. Draw drives it all: the first call
 * with graphics goes through Load, which fills the mesh, shader and material fields, and later
 * calls reuse them. Shutdown releases the mesh and shader only if Load ran.
 */
using System.Numerics;
using Bombard.Engine.Scene;
using Raylib_cs;

namespace Bombard.Engine.Hosting;

/// <summary>
/// Draws a sky gradient and every <see cref="PlaceholderBox"/> with one directional light, seen from a fixed
/// camera. A stand-in so the window shows a lit scene before the real renderer is wired in. GPU objects are
/// made on the first draw (window thread) and never headless.
/// </summary>
public sealed class PlaceholderRenderer : IWorldSystem, IDrawSystem
{
    /// <summary>
    /// raylib finds these attributes and uniforms by their default names, so renaming one here
    /// leaves it unbound.
    /// </summary>
    private const string LitVs = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matNormal;
        out vec3 n;
        void main() { n = mat3(matNormal) * vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Ambient is a floor: at 0.35 a face turned from the light keeps 35% of its colour, and one
    /// facing it squarely gets 0.35 + 0.65 = 100%.
    /// </summary>
    private const string LitFs = """
        #version 330
        in vec3 n; out vec4 fragColor;
        uniform vec4 colDiffuse; uniform vec3 lightDir; uniform float ambient;
        void main() {
            float d = max(dot(normalize(n), -normalize(lightDir)), 0.0);
            fragColor = vec4(colDiffuse.rgb * (ambient + (1.0 - ambient) * d), colDiffuse.a);
        }
        """;

    private readonly List<PlaceholderBox> _boxes = [];
    private bool _loaded;
    private Mesh _cube;
    private Material _material;
    private Shader _shader;

    public int DrawOrder => 0;

    public Vector3 CameraPosition { get; set; } = new(0, 3, -10);
    public Vector3 CameraTarget { get; set; } = new(0, 0.5f, 18);
    public Vector4 SkyTop { get; set; } = new(0.35f, 0.6f, 0.95f, 1f);
    public Vector4 SkyBottom { get; set; } = new(0.85f, 0.93f, 1f, 1f);
    public Vector3 LightDirection { get; set; } = new(-0.4f, -1f, 0.9f);

    public void Draw(World world)
    {
        if (!world.HasGraphics) return;
        if (!_loaded) Load();
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ToColor(SkyTop), ToColor(SkyBottom));
        Rlgl.DrawRenderBatchActive();

        var cam = new Camera3D(CameraPosition, CameraTarget, Vector3.UnitY, 50f, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        // The list is reused between frames; without clearing, earlier boxes would be drawn again.
        _boxes.Clear();
        foreach (var r in world.Roots) Collect(r);
        unsafe
        {
            foreach (var b in _boxes)
            {
                // Scale comes first, so Size stretches the cube along the box's own axes before
                // its transform turns and places it.
                var m = Matrix4x4.CreateScale(b.Size) * b.Transform.WorldMatrix;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(b.Color);
                // Raylib's matrices are the transpose of System.Numerics'.
                Raylib.DrawMesh(_cube, _material, Matrix4x4.Transpose(m));
            }
        }
        Raylib.EndMode3D();
    }

    private void Collect(SceneObject o)
    {
        // An inactive object hides its whole subtree, since its children are not visited.
        if (!o.ActiveSelf) return;
        foreach (var c in o.Components)
            if (c is PlaceholderBox { IsActiveAndEnabled: true } b) _boxes.Add(b);
        foreach (var child in o.Children) Collect(child);
    }

    private void Load()
    {
        _loaded = true;
        _cube = Raylib.GenMeshCube(1, 1, 1);
        _shader = Raylib.LoadShaderFromMemory(LitVs, LitFs);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambient"), 0.35f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Expects components from 0 to 1 and truncates: 0.5 gives 127.
    /// </summary>
    private static Color ToColor(Vector4 c) => new((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));

    void IWorldSystem.Shutdown(World world)
    {
        if (!_loaded) return;
        _loaded = false;
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadShader(_shader);
    }
}
