/*
 * Draws terrain ground, trees and grass through raylib as one stage of the scene pass.
 * InitializeTerrain loads the shaders and must run before DrawTerrains, which works out how far
 * the view reaches, sends the frame's light and fog to the shaders, then handles the terrains one
 * by one. For each, DrawGround fills the shared chunk list, and DrawGrass later walks that same
 * list, so the ground has to come first. DrawTrees gathers its own chunks into scratch lists and
 * arrays that are reused between frames. The nested TerrainShader keeps uniform locations and
 * counts the texture units it bound, so they can be released after the ground is drawn.
 */
using System.Numerics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Terrain;
using Raylib_cs;
using Camera = Fareway.Platform.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace Fareway.Desktop.Backend;

/// <summary>
/// The terrains of the scene, drawn before its other opaque surfaces: the ground chunks the view shows,
/// nearest first, each at its detail level with the splat shader; the trees, one instanced call per
/// template for the near meshes and one for the far ones, chunks out of view or beyond the trees' distance
/// skipped; and the grass of the chunks near the camera, merged per chunk, both faces showing.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Filled by DrawGround and read again by DrawGrass for the same terrain. It holds one
    /// terrain's chunks at a time, so nothing may refill it between those two calls.
    /// </summary>
    private readonly List<TerrainChunkView> terrainChunks = new(512);
    /// <summary>
    /// Scratch transforms, already transposed for raylib. They are refilled from index 0 for each
    /// template, so entries at or past the current count are leftovers and must not be drawn.
    /// </summary>
    private Matrix4x4[] treeNear = new Matrix4x4[1024];
    private Matrix4x4[] treeFar = new Matrix4x4[1024];
    /// <summary>
    /// Runs parallel to treeChunkDistance: the same index in both lists means the same chunk, in
    /// ascending distance. Insert into both at the same place, or clear both.
    /// </summary>
    private readonly List<int> treeChunkOrder = new(256);
    private readonly List<float> treeChunkDistance = new(256);
    /// <summary>
    /// A mutable struct that remembers how many texture units it bound; reach it by ref, because a
    /// copy would take that count away with it.
    /// </summary>
    private TerrainShader terrainShader;
    private TerrainShader bakedShader;
    private ShaderState colored;
    private ShaderState coloredInstanced;

    private void InitializeTerrain()
    {
        terrainShader = TerrainShader.Load(TerrainShaders.Fragment);
        bakedShader = TerrainShader.Load(TerrainShaders.BakedFragment);
        colored = ShaderState.Load(Shaders.ColoredLitVertex, Shaders.ColoredFragment, instancedModel: false);
        coloredInstanced = ShaderState.Load(Shaders.ColoredInstancedVertex, Shaders.ColoredFragment, instancedModel: true);
    }

    private void DisposeTerrain()
    {
        Raylib.UnloadShader(terrainShader.Material.Shader);
        Raylib.UnloadShader(bakedShader.Material.Shader);
        colored.Unload();
        coloredInstanced.Unload();
    }

    private void DrawTerrains(RenderScene scene, RenderSettings settings, Camera camera, in FrameView frame)
    {
        var terrains = scene.Terrains;
        if (terrains.Count == 0)
        {
            return;
        }

        // Drawing stops at the far plane, or sooner where fog ends. A far plane of 500 with fog
        // from 100 to 300 gives 300; fog whose end is not past its start counts as no fog and
        // leaves 500.
        var reach = Math.Max(camera.FarPlane, 1f);
        if (settings.FogEnd > settings.FogStart)
        {
            reach = Math.Min(reach, settings.FogEnd);
        }

        // Uniforms belong to their shader program, so all four programs get the frame's values
        // here, once, before any terrain picks among them. A terrain may use the baked shader
        // while the next one uses the splat shader.
        terrainShader.SetFrame(scene, settings, camera);
        bakedShader.SetFrame(scene, settings, camera);
        SetFrameUniforms(colored, scene, settings, camera);
        SetFrameUniforms(coloredInstanced, scene, settings, camera);
        for (var t = 0; t < terrains.Count; t++)
        {
            var terrain = terrains[t];
            if (!terrain.Prepare())
            {
                continue;
            }

            // Also selects the chunks that DrawGrass reads below, so it runs even if only the
            // grass matters.
            DrawGround(terrain, frame, reach);
            if (Tuning.TerrainTrees)
            {
                DrawTrees(terrain, frame, Math.Min(reach, terrain.TreeDistance));
            }

            if (Tuning.TerrainGrass)
            {
                DrawGrass(terrain, frame);
            }
        }
    }

    private void DrawGround(TerrainRenderer terrain, in FrameView frame, float reach)
    {
        terrain.Select(frame.Seen, frame.Eye, reach, terrainChunks);
        // Leaves before any shader, texture or blend state is touched, so there is nothing to
        // restore on this path.
        if (terrainChunks.Count == 0)
        {
            return;
        }

        var surface = terrain.Surface ?? terrain.Get<TerrainSurface>()!;
        // Null when either switch is off or the terrain gives no colour map; the ground is then
        // drawn through the layer shader instead.
        var baked = Tuning.TerrainSplat && Tuning.TerrainBaked ? terrain.ColorMap() : null;
        // Taken by ref so that the unit count stored by SetBaked or SetLayers is the one Unbind
        // reads after the chunks are drawn.
        ref var shader = ref baked is not null ? ref bakedShader : ref terrainShader;
        if (baked is not null)
        {
            // Number of times the grain repeats across the terrain: a side of 200 with a detail
            // tile of 4 gives 50. The floor of 0.01 keeps a zero tile from dividing by zero.
            var tiles = surface.Size / Math.Max(terrain.DetailTile, 0.01f);
            shader.SetBaked(cache, baked, terrain.DetailTexture, new Vector2(tiles.X, tiles.Z), terrain.Material);
        }
        else
        {
            // With splatting off the empty list makes the layer count 0, and both splat units get
            // the white texture.
            shader.SetLayers(cache, surface, Tuning.TerrainSplat ? terrain.SplatTextures() : [], terrain.Material);
        }

        // System.Numerics keeps translation in the last row, raylib expects it in the last column,
        // hence the transpose. Just the position is used here; the terrain's rotation and scale
        // play no part.
        var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(terrain.Transform.Position));
        Rlgl.DisableColorBlend();
        for (var i = 0; i < terrainChunks.Count; i++)
        {
            var view = terrainChunks[i];
            var mesh = terrain.ChunkMesh(view.Chunk, Tuning.TerrainLod ? view.Level : 0);
            Raylib.DrawMesh(cache.Mesh(mesh), shader.Material, model);
            DrawCalls++;
            Triangles += mesh.TriangleCount;
        }

        // Undoes the texture bindings and the blend switch made above, and sets the blending flag
        // to match the state the driver is now in.
        shader.Unbind();
        Rlgl.EnableColorBlend();
        blending = true;
    }

    /// <summary>
    /// The trees of the chunks in view and within reach, nearest chunk first so the depth test turns away the
    /// crowns behind; one instanced call per template for the near meshes and one for the far ones.
    /// </summary>
    private void DrawTrees(TerrainRenderer terrain, in FrameView frame, float reach)
    {
        var surface = terrain.Surface ?? terrain.Get<TerrainSurface>()!;
        var templates = surface.TreeTemplates;
        var chunks = terrain.TreeChunks();
        treeChunkOrder.Clear();
        treeChunkDistance.Clear();
        for (var c = 0; c < chunks.Length; c++)
        {
            var chunk = chunks[c];
            // Distance to the nearest point of the chunk's box, 0 when the eye is inside it. For
            // an eye at x = 0 and a box from x = 10 to 30 that spans the eye in y and z, it is 10,
            // so a chunk is kept as long as any part of its box is within reach.
            var distance = Vector3.Distance(frame.Eye, Vector3.Clamp(frame.Eye, chunk.Min, chunk.Max));
            if (distance > reach || (frame.Seen is { } seen && !seen.Touches(chunk.Min, chunk.Max, 0.5f)))
            {
                continue;
            }

            // Insertion by distance: a few dozen chunks, and sorting with a comparer would allocate.
            var at = treeChunkDistance.Count;
            // Walks back past farther chunks: with 5, 12, 20 in the list, 9 moves from place 3 to
            // 1. Equal distances stay in the order they were found.
            while (at > 0 && treeChunkDistance[at - 1] > distance)
            {
                at--;
            }

            treeChunkDistance.Insert(at, distance);
            treeChunkOrder.Insert(at, c);
        }

        var farFrom = terrain.TreeFarDistance;
        for (var k = 0; k < templates.Count; k++)
        {
            var template = templates[k];
            if (template.IsEmpty)
            {
                continue;
            }

            // Both counts restart for each template, since one instanced call can draw a single
            // mesh.
            var near = 0;
            var far = 0;
            for (var o = 0; o < treeChunkOrder.Count; o++)
            {
                var trees = chunks[treeChunkOrder[o]].ByTemplate[k];
                if (near + trees.Length > treeNear.Length || far + trees.Length > treeFar.Length)
                {
                    Array.Resize(ref treeNear, Math.Max(treeNear.Length * 2, near + trees.Length));
                    Array.Resize(ref treeFar, treeNear.Length);
                }

                for (var i = 0; i < trees.Length; i++)
                {
                    ref readonly var m = ref trees[i];
                    var d = Vector3.Distance(frame.Eye, m.Translation);
                    // The chunk passed by its nearest point, so single trees on its far side can
                    // still be out of reach and are tested by themselves.
                    if (d > reach)
                    {
                        continue;
                    }

                    // A tree exactly at the far distance takes the far mesh. A template without
                    // one keeps all its trees within reach in the near array, whatever their
                    // distance.
                    if (d < farFrom || template.FarMesh is null)
                    {
                        treeNear[near++] = Matrix4x4.Transpose(m);
                    }
                    else
                    {
                        treeFar[far++] = Matrix4x4.Transpose(m);
                    }
                }
            }

            DrawColoredInstances(template.Mesh!, template.Material!, treeNear, near);
            if (template.FarMesh is { } farMesh)
            {
                DrawColoredInstances(farMesh, template.Material!, treeFar, far);
            }
        }
    }

    /// <summary>Instances of a vertex-coloured mesh with no texture through the coloured shader; anything else as the scene's other groups are drawn.</summary>
    private void DrawColoredInstances(Fareway.Platform.Rendering.Mesh source, Fareway.Platform.Rendering.Material material, Matrix4x4[] transforms, int count)
    {
        // The coloured shader is used for two or more instances; a count of 0 or 1 goes to
        // DrawInstances too, so callers need not check for an empty group.
        if (material.MainTexture is not null || !source.HasColors || count < 2 || !Tuning.LeanShader)
        {
            DrawInstances(source, material, transforms, count);
            return;
        }

        ref var mesh = ref cache.Mesh(source);
        SetMaterial(ref coloredInstanced, material);
        // Pinned so the garbage collector cannot move the array while native code reads it.
        fixed (Matrix4x4* pointer = transforms)
        {
            Raylib.DrawMeshInstanced(mesh, coloredInstanced.Material, pointer, count);
        }

        DrawCalls++;
        // Widened to long before multiplying, so a large mesh times many instances does not
        // overflow int: 20,000 triangles by 200,000 trees is 4 billion.
        Triangles += (long)source.TriangleCount * count;
    }

    private void DrawGrass(TerrainRenderer terrain, in FrameView frame)
    {
        var reach = terrain.GrassDistance;
        // Written as a negated test so that NaN is turned away along with zero and negative
        // distances.
        if (!(reach > 0))
        {
            return;
        }

        var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(terrain.Transform.Position));
        // Tracks whether back faces are still being culled, so the flush and the state change
        // happen once, at the first chunk that has grass, and not at all if none has.
        var culled = true;
        for (var i = 0; i < terrainChunks.Count; i++)
        {
            var view = terrainChunks[i];
            // Stopping here instead of skipping relies on the list being nearest first; in any
            // other order, nearer chunks further down would lose their grass.
            if (view.Distance > reach)
            {
                break;
            }

            if (terrain.GrassMesh(view.Chunk) is not { } mesh)
            {
                continue;
            }

            if (culled)
            {
                // Geometry still waiting in raylib's batch is drawn first, so it keeps the culling
                // state it was queued under.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                culled = false;
            }

            ref var state = ref Tuning.LeanShader && mesh.HasColors ? ref colored : ref ShaderFor(terrain.GrassMaterial, mesh, instancedModel: false);
            SetMaterial(ref state, terrain.GrassMaterial);
            Raylib.DrawMesh(cache.Mesh(mesh), state.Material, model);
            DrawCalls++;
            Triangles += mesh.TriangleCount;
        }

        // Culling is global driver state: left off, it would also apply to whatever is drawn next.
        if (!culled)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>The splat shader with its uniform places and the texture units its samplers read.</summary>
    private struct TerrainShader
    {
        // Units 0 and 1 hold the splat textures, 2 onwards the layers.
        private const int FirstLayerUnit = 2;

        public Material Material;
        private int lightDirLoc;
        private int lightColorLoc;
        private int ambientLoc;
        private int viewPosLoc;
        private int fogColorLoc;
        private int fogRangeLoc;
        private int tilesLoc;
        private int tintsLoc;
        private int layerCountLoc;
        private int detailTilesLoc;
        private int detailStrengthLoc;
        /// <summary>
        /// Sized once for the most layers the shader takes, and rewritten from the front by
        /// SetLayers.
        /// </summary>
        private Vector2[] tiles;
        private Vector4[] tints;
        /// <summary>
        /// Units 0 up to but not including this number hold textures; set by SetLayers and
        /// SetBaked, read by Unbind.
        /// </summary>
        private int bound;

        /// <summary>
        /// Serves both the splat and the baked fragment, which is why it asks for the names of
        /// both. A uniform the program lacks gets location -1, and setting it has no effect.
        /// </summary>
        public static TerrainShader Load(string fragment)
        {
            var shader = Raylib.LoadShaderFromMemory(TerrainShaders.Vertex, fragment);
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            var state = new TerrainShader
            {
                Material = material,
                lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir"),
                lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor"),
                ambientLoc = Raylib.GetShaderLocation(shader, "ambientColor"),
                viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos"),
                fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor"),
                fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange"),
                tilesLoc = Raylib.GetShaderLocation(shader, "tiles"),
                tintsLoc = Raylib.GetShaderLocation(shader, "tints"),
                layerCountLoc = Raylib.GetShaderLocation(shader, "layerCount"),
                detailTilesLoc = Raylib.GetShaderLocation(shader, "detailTiles"),
                detailStrengthLoc = Raylib.GetShaderLocation(shader, "detailStrength"),
                tiles = new Vector2[TerrainShaders.MaxLayers],
                tints = new Vector4[TerrainShaders.MaxLayers],
            };

            // A sampler uniform holds a texture unit number, which never changes here, so it is
            // set once at load. The splat pair and the baked pair can share units 0 and 1 because
            // a draw is set up by either SetLayers or SetBaked.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "splat0"), 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "splat1"), 1, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "colorMap"), 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "detailMap"), 1, ShaderUniformDataType.Int);
            for (var i = 0; i < TerrainShaders.MaxLayers; i++)
            {
                // Layer 0 reads unit 2, layer 3 reads unit 5; SetLayers must bind in the same
                // order.
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "layer" + i), FirstLayerUnit + i, ShaderUniformDataType.Int);
            }

            return state;
        }

        public readonly void SetFrame(RenderScene scene, RenderSettings settings, Camera camera)
        {
            var shader = Material.Shader;
            var light = scene.Light;
            // Without a light the direction is a fixed slant, so the shader still gets a unit
            // vector, while the black light colour below leaves the ambient term to do the
            // lighting.
            var direction = light is null ? Vector3.Normalize(new Vector3(-0.4f, -1, -0.3f)) : Vector3.Normalize(light.Direction);
            var lightColor = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            var ambient = settings.AmbientColor;
            var fog = settings.EffectiveFogColor;
            Raylib.SetShaderValue(shader, lightDirLoc, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambientLoc, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, viewPosLoc, camera.Transform.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogColorLoc, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogRangeLoc, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        }

        /// <summary>Binds the splat textures and the layers' pictures to their units and hands over the tiling and tints.</summary>
        public void SetLayers(GpuCache cache, TerrainSurface surface, IReadOnlyList<Fareway.Platform.Rendering.Texture> splats, Fareway.Platform.Rendering.Material tint)
        {
            var shader = Material.Shader;
            // Each splat texture carries weights for four layers, so six layers with one texture
            // come to 4, and with no texture to 0. MaxLayers caps it to the size of the arrays.
            var layers = Math.Min(surface.SplatLayers.Count, Math.Min(TerrainShaders.MaxLayers, splats.Count * 4));
            var size = surface.Size;
            var settings = surface.World.GetSystem<RenderSettings>();
            for (var i = 0; i < layers; i++)
            {
                var layer = surface.SplatLayers[i];
                var tile = layer.TileSize;
                // Repeats across the terrain: a side of 500 with a tile of 5 gives 100. The tile's
                // Y runs along the terrain's Z.
                tiles[i] = new Vector2(size.X / Math.Max(tile.X, 0.01f), size.Z / Math.Max(tile.Y, 0.01f));
                // A global colour set under the layer's name tints it; white leaves the layer's
                // picture as it is.
                var c = settings.TryGetGlobalColor(GlobalColorName(i), out var color) ? color : Fareway.Platform.Rendering.Color.White;
                tints[i] = new Vector4(c.R, c.G, c.B, c.A);
            }

            // The whole arrays are sent, so entries past the layer count may be left from another
            // terrain; the count sent next tells the shader how many are current.
            Raylib.SetShaderValueV(shader, tilesLoc, tiles, ShaderUniformDataType.Vec2, TerrainShaders.MaxLayers);
            Raylib.SetShaderValueV(shader, tintsLoc, tints, ShaderUniformDataType.Vec4, TerrainShaders.MaxLayers);
            Raylib.SetShaderValue(shader, layerCountLoc, layers, ShaderUniformDataType.Int);
            var albedo = &Material.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Color = SceneRenderer.ToRaylib(tint.Color);

            // Draws what raylib has queued before the texture units change under it.
            Rlgl.DrawRenderBatchActive();
            // Two splat units plus the layers: 4 layers bind units 0 to 5.
            bound = FirstLayerUnit + layers;
            for (var unit = 0; unit < bound; unit++)
            {
                Texture2D texture;
                if (unit < FirstLayerUnit)
                {
                    // A terrain with fewer than two splat textures gets white in the spare unit,
                    // so no stale texture stays bound there.
                    texture = unit < splats.Count ? cache.Texture(splats[unit]) : cache.White;
                }
                else
                {
                    texture = cache.Texture(surface.SplatLayers[unit - FirstLayerUnit].Texture);
                }

                Rlgl.ActiveTextureSlot(unit);
                Rlgl.EnableTexture(texture.Id);
            }

            // The active unit is global state; back on 0, later texture binds land where other
            // drawing expects them.
            Rlgl.ActiveTextureSlot(0);
        }

        /// <summary>Binds the baked colours and the grain to the first two units and hands over the grain's tiling.</summary>
        public void SetBaked(GpuCache cache, Fareway.Platform.Rendering.Texture colors, Fareway.Platform.Rendering.Texture? detail, Vector2 detailTiles, Fareway.Platform.Rendering.Material tint)
        {
            var shader = Material.Shader;
            Raylib.SetShaderValue(shader, detailTilesLoc, detailTiles, ShaderUniformDataType.Vec2);
            // With no grain picture the strength is 0, and white is bound below so the sampler's
            // unit still holds a texture.
            Raylib.SetShaderValue(shader, detailStrengthLoc, detail is null ? 0f : 1f, ShaderUniformDataType.Float);
            var albedo = &Material.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Color = SceneRenderer.ToRaylib(tint.Color);
            Rlgl.DrawRenderBatchActive();
            bound = 2;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(cache.Texture(colors).Id);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(detail is null ? cache.White.Id : cache.Texture(detail).Id);
            Rlgl.ActiveTextureSlot(0);
        }

        /// <summary>
        /// Releases what the last SetLayers or SetBaked on this struct bound, and ends on unit 0.
        /// </summary>
        public readonly void Unbind()
        {
            for (var unit = bound - 1; unit >= 0; unit--)
            {
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.DisableTexture();
            }

            Rlgl.ActiveTextureSlot(0);
        }

        /// <summary>
        /// Indexed by layer, so raising TerrainShaders.MaxLayers past the names listed here needs
        /// more of them; a layer beyond the last name would throw.
        /// </summary>
        private static readonly string[] ColorNames = ["_Color0", "_Color1", "_Color2", "_Color3", "_Color4", "_Color5"];

        private static string GlobalColorName(int layer) => ColorNames[layer];
    }
}
