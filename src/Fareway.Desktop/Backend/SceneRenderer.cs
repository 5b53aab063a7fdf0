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
/// Draws a world's 3D scene: the sky; the opaque surfaces with blending off, the merged static batches
/// nearest first so the depth test turns away what lies behind them before it is shaded (one call each, a
/// batch wholly outside the view skipped), then the moving renderers (one instanced call per mesh and
/// material); then the transparent surfaces and the particles (one batched call). Far away, renderers that
/// have a far mesh are drawn with it and small props the fog covers completely are left out. Allocation-free
/// once every buffer has grown to the scene.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    // Metres a merged batch must lie beyond the view's edge before it is skipped.
    private const float CullMargin = 0.5f;

    private readonly GpuCache cache;
    private Matrix4x4[] instances = new Matrix4x4[256];
    private Matrix4x4[] farInstances = new Matrix4x4[256];
    private float[] order = new float[256];
    private int[] drawn = new int[256];
    private ShaderState lit;
    private ShaderState instanced;
    private ShaderState leanLit;
    private ShaderState leanInstanced;
    private Texture2D particleTexture;
    private int batchesSinceFlush;
    private bool blending = true;

    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
    }

    /// <summary>Draw calls issued in the last frame (3D only).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame (3D only, particles aside).</summary>
    public long Triangles { get; private set; }

    /// <summary>Which of the frame's savings are on (all by default).</summary>
    public RenderTuning Tuning { get; set; } = RenderTuning.Default;

    public void Initialize()
    {
        lit = ShaderState.Load(Shaders.LitVertex, Shaders.LitFragment, instancedModel: false);
        instanced = ShaderState.Load(Shaders.InstancedVertex, Shaders.LitFragment, instancedModel: true);
        leanLit = ShaderState.Load(Shaders.LeanLitVertex, Shaders.LeanFragment, instancedModel: false);
        leanInstanced = ShaderState.Load(Shaders.LeanInstancedVertex, Shaders.LeanFragment, instancedModel: true);
        InitializeTerrain();
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(particleTexture, Raylib_cs.TextureFilter.Bilinear);
    }

    public void Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        batchesSinceFlush = 0;
        var scene = world.GetSystem<RenderScene>();
        var settings = world.GetSystem<RenderSettings>();
        scene.PrepareFrame();
        cache.ReserveMeshes(MeshesDrawable(scene));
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
        var frame = new FrameView(
            ViewOf(camera, width, height, near, far),
            camera.Transform.Position,
            Tuning.FarDetail ? settings.FarDetailDistance : float.PositiveInfinity,
            Tuning.FarDetail && settings.FogEnd > settings.FogStart ? settings.FogEnd : float.PositiveInfinity);
        Raylib.BeginMode3D(view);
        SetFrameUniforms(lit, scene, settings, camera);
        SetFrameUniforms(instanced, scene, settings, camera);
        SetFrameUniforms(leanLit, scene, settings, camera);
        SetFrameUniforms(leanInstanced, scene, settings, camera);
        DrawTerrains(scene, settings, camera, frame);

        if (Tuning.OpaqueNearestFirst)
        {
            DrawOpaqueNearestFirst(scene, frame);
        }
        else
        {
            DrawInListOrder(scene, frame, transparent: false);
        }

        Rlgl.DrawRenderBatchActive();
        DrawInListOrder(scene, frame, transparent: true);
        DrawParticles(scene, view);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    public void Dispose()
    {
        lit.Unload();
        instanced.Unload();
        leanLit.Unload();
        leanInstanced.Unload();
        DisposeTerrain();
        Raylib.UnloadTexture(particleTexture);
    }

    /// <summary>
    /// Every mesh the scene can have drawn: each batch's and group's mesh and far mesh, each terrain's chunks at
    /// every level with their grass, and its trees near and far. Counts only, so asking each frame costs nothing.
    /// </summary>
    internal static int MeshesDrawable(RenderScene scene)
    {
        var count = 2 * (scene.StaticBatches.Count + scene.Groups.Count);
        var terrains = scene.Terrains;
        for (var i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            var trees = (terrain.Surface ?? terrain.Get<Fareway.Platform.Terrain.TerrainSurface>())?.TreeTemplates.Count ?? 0;
            count += terrain.ChunkCount * (Math.Max(terrain.LodLevels, 0) + 2) + 2 * trees;
        }

        return count;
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

    /// <summary>Static batches, then moving groups, of one kind (opaque or transparent), in the order the scene keeps them.</summary>
    private void DrawInListOrder(RenderScene scene, in FrameView frame, bool transparent)
    {
        var batches = scene.StaticBatches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (IsTransparent(batch.Material) == transparent && frame.Shows(batch, out var mesh, out _))
            {
                DrawBatch(batch, mesh);
            }
        }

        var groups = scene.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (group.Count > 0 && group.Mesh.VertexCount > 0 && IsTransparent(group.Material) == transparent)
            {
                DrawGroup(group, frame);
            }
        }
    }

    /// <summary>
    /// Every opaque batch in view nearest first (by the nearest point of its bounds), then the opaque moving
    /// groups in the order the scene keeps them, with blending off for plain colours: raylib leaves it on for
    /// everything, and an opaque surface gains nothing from it but the cost. The groups keep their order and
    /// come after the batches, as they always did, because a part laid flush on another (a stripe on a car's
    /// side) shows only when it is drawn after it.
    /// </summary>
    private void DrawOpaqueNearestFirst(RenderScene scene, in FrameView frame)
    {
        var batches = scene.StaticBatches;
        if (order.Length < batches.Count)
        {
            order = new float[Math.Max(batches.Count, order.Length * 2)];
            drawn = new int[order.Length];
        }

        var count = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (!IsTransparent(batch.Material) && frame.Shows(batch, out _, out var distance))
            {
                order[count] = distance;
                drawn[count++] = i;
            }
        }

        Array.Sort(order, drawn, 0, count);
        blending = true;
        for (var k = 0; k < count; k++)
        {
            var batch = batches[drawn[k]];
            frame.Shows(batch, out var mesh, out _);
            BlendFor(batch.Material, mesh);
            DrawBatch(batch, mesh);
        }

        var groups = scene.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (group.Count > 0 && group.Mesh.VertexCount > 0 && !IsTransparent(group.Material))
            {
                BlendFor(group.Material, group.Mesh);
                DrawGroup(group, frame);
            }
        }

        if (!blending)
        {
            Rlgl.EnableColorBlend();
            blending = true;
        }
    }

    /// <summary>Blending off for a plain colour; on for a texture or vertex colours, which may hold see-through texels or corners on an opaque colour.</summary>
    private void BlendFor(Fareway.Platform.Rendering.Material material, Fareway.Platform.Rendering.Mesh mesh)
    {
        var blend = material.MainTexture is not null || mesh.HasColors;
        if (blend == blending)
        {
            return;
        }

        blending = blend;
        if (blend)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    private void DrawBatch(StaticBatch batch, Fareway.Platform.Rendering.Mesh mesh)
    {
        ref var state = ref ShaderFor(batch.Material, mesh, instancedModel: false);
        SetMaterial(ref state, batch.Material);
        Raylib.DrawMesh(cache.Mesh(mesh), state.Material, Matrix4x4.Identity);
        DrawCalls++;
        Triangles += mesh.TriangleCount;

        // Hand the driver what it has every few batches, so its raster threads start on them while the
        // rest of the frame is still being prepared.
        if (Tuning.FlushEvery > 0 && ++batchesSinceFlush >= Tuning.FlushEvery)
        {
            batchesSinceFlush = 0;
            GlPipeline.Flush();
        }
    }

    /// <summary>The lean shader for a plain-coloured surface when it is on, else the full one.</summary>
    private ref ShaderState ShaderFor(Fareway.Platform.Rendering.Material material, Fareway.Platform.Rendering.Mesh mesh, bool instancedModel)
    {
        var lean = Tuning.LeanShader && material.MainTexture is null && !mesh.HasColors;
        if (instancedModel)
        {
            return ref lean ? ref leanInstanced : ref instanced;
        }

        return ref lean ? ref leanLit : ref lit;
    }

    /// <summary>
    /// A group's members in view: near the camera with its mesh, beyond the far-detail distance with its far
    /// mesh, lost in the fog not at all.
    /// </summary>
    private void DrawGroup(RenderGroup group, in FrameView frame)
    {
        var members = group.Renderers;
        if (instances.Length < members.Count)
        {
            instances = new Matrix4x4[Math.Max(members.Count, instances.Length * 2)];
            farInstances = new Matrix4x4[instances.Length];
        }

        var nearCount = 0;
        var farCount = 0;
        var split = group.FarMesh is not null || group.HideInFog;
        var (min, max) = group.Mesh.Bounds;
        var centre = (min + max) * 0.5f;
        var reach = (max - min).Length() * 0.5f;
        var seen = Tuning.CullMembers ? frame.Seen : null;
        for (var i = 0; i < members.Count; i++)
        {
            var transform = members[i].Transform;
            if (seen is { } frustum)
            {
                var at = Sphere(transform.LocalToWorld, centre, reach, out var extent);
                if (!frustum.Touches(at - extent, at + extent, CullMargin))
                {
                    continue;
                }
            }

            var mesh = split ? FarDetail.MeshAt(group, Vector3.Distance(transform.Position, frame.Eye), frame.FarFrom, frame.HideFrom) : group.Mesh;
            if (mesh == group.Mesh)
            {
                instances[nearCount++] = Matrix4x4.Transpose(transform.LocalToWorld);
            }
            else if (mesh is not null)
            {
                farInstances[farCount++] = Matrix4x4.Transpose(transform.LocalToWorld);
            }
        }

        DrawInstances(group.Mesh, group.Material, instances, nearCount);
        if (group.FarMesh is { } far)
        {
            DrawInstances(far, group.Material, farInstances, farCount);
        }
    }

    /// <summary>Where a member's mesh centre lands in the world, and how far from it the mesh can reach at the member's scale.</summary>
    private static Vector3 Sphere(in Matrix4x4 localToWorld, Vector3 centre, float reach, out Vector3 extent)
    {
        var scale = MathF.Sqrt(Math.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            Math.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(), new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        extent = new Vector3(reach * scale);
        return Vector3.Transform(centre, localToWorld);
    }

    private void DrawInstances(Fareway.Platform.Rendering.Mesh source, Fareway.Platform.Rendering.Material material, Matrix4x4[] transforms, int count)
    {
        if (count == 0 || source.VertexCount == 0)
        {
            return;
        }

        ref var mesh = ref cache.Mesh(source);
        if (count == 1)
        {
            ref var single = ref ShaderFor(material, source, instancedModel: false);
            SetMaterial(ref single, material);
            Raylib.DrawMesh(mesh, single.Material, transforms[0]);
        }
        else
        {
            ref var state = ref ShaderFor(material, source, instancedModel: true);
            SetMaterial(ref state, material);
            fixed (Matrix4x4* pointer = transforms)
            {
                Raylib.DrawMeshInstanced(mesh, state.Material, pointer, count);
            }
        }

        DrawCalls++;
        Triangles += (long)source.TriangleCount * count;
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

    /// <summary>What one frame sees: the view volume, the eye, and the distances where detail drops and where fogged props go.</summary>
    private readonly struct FrameView(Frustum? seen, Vector3 eye, float farFrom, float hideFrom)
    {
        public Frustum? Seen { get; } = seen;

        public Vector3 Eye { get; } = eye;

        public float FarFrom { get; } = farFrom;

        public float HideFrom { get; } = hideFrom;

        /// <summary>Whether a batch is drawn this frame, with which of its meshes, and how far its nearest point lies.</summary>
        public bool Shows(StaticBatch batch, out Fareway.Platform.Rendering.Mesh mesh, out float distance)
        {
            mesh = batch.Mesh;
            distance = 0;
            if (batch.Mesh.VertexCount == 0)
            {
                return false;
            }

            var (min, max) = batch.Mesh.Bounds;
            if (Seen is { } frustum && !frustum.Touches(min, max, CullMargin))
            {
                return false;
            }

            var chosen = FarDetail.MeshAt(batch, Eye, FarFrom, HideFrom, out distance);
            mesh = chosen ?? batch.Mesh;
            return chosen is not null;
        }
    }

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
