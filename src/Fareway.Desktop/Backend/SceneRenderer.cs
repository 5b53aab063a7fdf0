using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Particles;
using Fareway.Platform.Rendering;
using Raylib_cs;
using Camera = Fareway.Platform.Rendering.Camera;
using Color = Fareway.Platform.Rendering.Color;
using Material = Raylib_cs.Material;
using RColor = Raylib_cs.Color;

namespace Fareway.Desktop.Backend;

/// <summary>
/// Draws a world's 3D scene: the sky, the merged static batches in view (one call each; a batch wholly outside the view is skipped), the moving renderers
/// (one instanced call per mesh and material), the particles (one batched call) and the transparent
/// surfaces last. Allocation-free once every buffer has grown to the scene.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Metres a merged batch must lie beyond the view's edge before it is skipped.
    private const float CullMargin = 0.5f;

    private readonly GpuCache cache;
    private Matrix4x4[] instances = new Matrix4x4[256];
    private ShaderState lit;
    private ShaderState instanced;
    private Texture2D particleTexture;

    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
    }

    /// <summary>Draw calls issued in the last frame (3D only).</summary>
    public int DrawCalls { get; private set; }

    public void Initialize()
    {
        lit = ShaderState.Load(Shaders.LitVertex, Shaders.LitFragment, instancedModel: false);
        instanced = ShaderState.Load(Shaders.InstancedVertex, Shaders.LitFragment, instancedModel: true);
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(particleTexture, Raylib_cs.TextureFilter.Bilinear);
    }

    public void Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        var scene = world.GetSystem<RenderScene>();
        var settings = world.GetSystem<RenderSettings>();
        scene.PrepareFrame();
        var camera = scene.MainCamera;
        DrawSky(settings.Sky, camera, width, height);
        if (camera is null)
        {
            return;
        }

        var view = ToRaylib(camera);
        var near = Math.Max(camera.NearPlane, 0.01f);
        var far = Math.Max(camera.FarPlane, camera.NearPlane + 1);
        Rlgl.SetClipPlanes(near, far);
        var seen = ViewOf(camera, width, height, near, far);
        Raylib.BeginMode3D(view);
        SetFrameUniforms(lit, scene, settings, camera);
        SetFrameUniforms(instanced, scene, settings, camera);

        for (var pass = 0; pass < 2; pass++)
        {
            var transparent = pass == 1;
            if (transparent)
            {
                Rlgl.DrawRenderBatchActive();
            }

            var batches = scene.StaticBatches;
            for (var i = 0; i < batches.Count; i++)
            {
                var batch = batches[i];
                var (min, max) = batch.Mesh.Bounds;
                if (batch.Mesh.VertexCount > 0 && IsTransparent(batch.Material) == transparent && (seen is not { } frustum || frustum.Touches(min, max, CullMargin)))
                {
                    SetMaterial(ref lit, batch.Material);
                    Raylib.DrawMesh(cache.Mesh(batch.Mesh), lit.Material, Matrix4x4.Identity);
                    DrawCalls++;
                }
            }

            var groups = scene.Groups;
            for (var i = 0; i < groups.Count; i++)
            {
                var group = groups[i];
                if (group.Count > 0 && group.Mesh.VertexCount > 0 && IsTransparent(group.Material) == transparent)
                {
                    DrawGroup(group);
                }
            }
        }

        DrawParticles(scene, view);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    public void Dispose()
    {
        lit.Unload();
        instanced.Unload();
        Raylib.UnloadTexture(particleTexture);
    }

    private static bool IsTransparent(Fareway.Platform.Rendering.Material m) => m.Color.A < 0.999f;

    /// <summary>The volume the frame's projection shows (as raylib builds it), or null when the camera is too odd to trust one.</summary>
    private static Frustum? ViewOf(Camera camera, int width, int height, float near, float far)
    {
        var fov = camera.FieldOfView;
        if (width <= 0 || height <= 0 || !(fov > 0.5f && fov < 179.5f) || !float.IsFinite(near) || !float.IsFinite(far) || !(far > near))
        {
            return null;
        }

        return Frustum.Of(camera, (float)width / height, near, far);
    }

    private void DrawGroup(RenderGroup group)
    {
        var members = group.Renderers;
        ref var mesh = ref cache.Mesh(group.Mesh);
        if (members.Count == 1)
        {
            SetMaterial(ref lit, group.Material);
            Raylib.DrawMesh(mesh, lit.Material, Matrix4x4.Transpose(members[0].Transform.LocalToWorld));
            DrawCalls++;
            return;
        }

        if (instances.Length < members.Count)
        {
            instances = new Matrix4x4[Math.Max(members.Count, instances.Length * 2)];
        }

        for (var i = 0; i < members.Count; i++)
        {
            instances[i] = Matrix4x4.Transpose(members[i].Transform.LocalToWorld);
        }

        SetMaterial(ref instanced, group.Material);
        fixed (Matrix4x4* transforms = instances)
        {
            Raylib.DrawMeshInstanced(mesh, instanced.Material, transforms, members.Count);
        }

        DrawCalls++;
    }

    private void DrawParticles(RenderScene scene, Camera3D view)
    {
        var emitters = scene.Emitters;
        var any = false;
        for (var i = 0; i < emitters.Count; i++)
        {
            any |= emitters[i].AliveCount > 0;
        }

        if (!any)
        {
            return;
        }

        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            foreach (ref readonly var p in emitter.Particles)
            {
                var (size, color) = emitter.Look(p);
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                var c = ToRaylib(color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - r + u, 0, 0);
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void SetMaterial(ref ShaderState state, Fareway.Platform.Rendering.Material material)
    {
        var map = &state.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRaylib(material.Color);
        map->Texture = cache.Texture(material.MainTexture);
        var transform = new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y);
        if (transform != state.TexTransform)
        {
            state.TexTransform = transform;
            Raylib.SetShaderValue(state.Material.Shader, state.TexTransformLoc, transform, ShaderUniformDataType.Vec4);
        }

        var unlit = material.Unlit ? 1f : 0f;
        if (unlit != state.Unlit)
        {
            state.Unlit = unlit;
            Raylib.SetShaderValue(state.Material.Shader, state.UnlitLoc, unlit, ShaderUniformDataType.Float);
        }
    }

    private static void SetFrameUniforms(ShaderState state, RenderScene scene, RenderSettings settings, Camera camera)
    {
        var shader = state.Material.Shader;
        var light = scene.Light;
        var direction = light is null ? Vector3.Normalize(new Vector3(-0.4f, -1, -0.3f)) : Vector3.Normalize(light.Direction);
        var lightColor = light is null ? Vector3.Zero : ToVector(light.Color) * light.Intensity;
        Raylib.SetShaderValue(shader, state.LightDirLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, state.LightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, state.AmbientLoc, ToVector(settings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, state.ViewPosLoc, camera.Transform.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, state.FogColorLoc, ToVector(settings.EffectiveFogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, state.FogRangeLoc, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>The gradient (or texture) behind everything, its horizon where the camera sees the horizon.</summary>
    private void DrawSky(SkyMaterial sky, Camera? camera, int width, int height)
    {
        if (sky.Texture is { } texture)
        {
            var gpu = cache.Texture(texture);
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, RColor.White);
            return;
        }

        var horizon = height * 0.55f;
        if (camera is not null)
        {
            var forward = camera.Transform.Forward;
            var flat = new Vector3(forward.X, 0, forward.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var far = camera.Transform.Position + Vector3.Normalize(flat) * 10_000f;
                var screen = camera.WorldToScreen(far with { Y = camera.Transform.Position.Y }, new Vector2(width, height), out var inFront);
                horizon = inFront ? screen.Y : forward.Y > 0 ? height * 2 : -height;
            }
            else
            {
                horizon = forward.Y > 0 ? height * 2 : -height;
            }
        }

        var top = ToRaylib(sky.TopColor);
        var mid = ToRaylib(sky.HorizonColor);
        var ground = ToRaylib(sky.GroundColor);
        var h = (int)Math.Clamp(horizon, -height, height * 2);
        if (h > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(h, height), top, h > height ? Lerp(top, mid, (float)height / h) : mid);
        }

        if (h < height)
        {
            Raylib.DrawRectangle(0, Math.Max(h, 0), width, height - Math.Max(h, 0), ground);
        }
    }

    private static RColor Lerp(RColor a, RColor b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    private static Camera3D ToRaylib(Camera camera)
    {
        var position = camera.Transform.Position;
        return new Camera3D(position, position + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, CameraProjection.Perspective);
    }

    public static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);

    private struct ShaderState
    {
        public Material Material;
        public int TexTransformLoc;
        public int UnlitLoc;
        public int LightDirLoc;
        public int LightColorLoc;
        public int AmbientLoc;
        public int ViewPosLoc;
        public int FogColorLoc;
        public int FogRangeLoc;
        public Vector4 TexTransform;
        public float Unlit;

        public static ShaderState Load(string vertex, string fragment, bool instancedModel)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (instancedModel)
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }

            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            var state = new ShaderState
            {
                Material = material,
                TexTransformLoc = Raylib.GetShaderLocation(shader, "texTransform"),
                UnlitLoc = Raylib.GetShaderLocation(shader, "unlit"),
                LightDirLoc = Raylib.GetShaderLocation(shader, "lightDir"),
                LightColorLoc = Raylib.GetShaderLocation(shader, "lightColor"),
                AmbientLoc = Raylib.GetShaderLocation(shader, "ambientColor"),
                ViewPosLoc = Raylib.GetShaderLocation(shader, "viewPos"),
                FogColorLoc = Raylib.GetShaderLocation(shader, "fogColor"),
                FogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange"),
                TexTransform = Vector4.One,
            };
            state.TexTransform = new Vector4(float.NaN);
            state.Unlit = float.NaN;
            return state;
        }

        public readonly void Unload()
        {
            Raylib.UnloadShader(Material.Shader);
        }
    }
}
