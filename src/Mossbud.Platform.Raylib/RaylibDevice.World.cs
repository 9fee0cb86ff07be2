/*
 * Draws the 3D world through Raylib, one camera pass at a time. BeginCamera saves the 2D state,
 * chooses the screen or a render texture and stores the pass; the draws then bring the mesh's GPU
 * copy up to date, and Prepare picks a compiled program and fills its uniforms from the material
 * and the pass's lights. EndCamera puts the 2D state back. GPU copies are cached by id with weak
 * references to their owners, and a periodic sweep frees those whose owner is gone. Read-back
 * copies GPU pixels into engine textures, and ReleaseWorld frees the caches.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using GpuTexture = Raylib_cs.Texture2D;
using RShader = Raylib_cs.Shader;

namespace Mossbud.Platform.Raylib;

/// <summary>The world device: camera passes, meshes (dynamic ones updated in place), instancing, render textures and read-back.</summary>
public sealed partial class RaylibDevice : IWorldDevice
{
    /// <summary>
    /// Vertices and Triangles record the sizes the GPU buffers were made with; UploadMesh compares
    /// them with the mesh to decide between an update and a rebuild.
    /// </summary>
    sealed class GpuMesh
    {
        public RMesh Mesh;
        public int Vertices, Triangles;
        /// <summary>
        /// Weak, so the cache does not keep a dropped mesh alive; SweepMeshes frees the GPU copy
        /// afterwards.
        /// </summary>
        public WeakReference<Mossbud.Platform.Mesh> Owner = null!;
    }

    /// <summary>
    /// One Program serves every material with the same key, so nothing in it belongs to a single
    /// material: Prepare writes the texture and uniforms anew before each draw.
    /// </summary>
    sealed class Program
    {
        public RShader Shader;
        public RMaterial Material;
        /// <summary>
        /// Uniform locations; one is -1 when the compiled shader has no such uniform, as with the
        /// lighting ones in the unlit stage, and the setters then skip it.
        /// </summary>
        public int Tint, UvRect, Ambient, LightDir, LightColor, PointPos, PointColor, PointRange, ViewPos, Emission, SpecColor, Shininess, Cutoff;
        /// <summary>A registered shader's own uniforms and their locations, in the same order.</summary>
        public ShaderUniform[] Uniforms = Array.Empty<ShaderUniform>();
        public int[] UniformLocs = Array.Empty<int>();
    }

    readonly Dictionary<int, GpuMesh> meshes = new();
    /// <summary>The compiled programs: a shader, its vertex stage and its variant (<see cref="ShaderSource.VariantOf"/>, the point light).</summary>
    readonly Dictionary<(string shader, bool instanced, int variant), Program> programs = new();
    readonly Dictionary<int, (RenderTexture2D gpu, WeakReference<RenderTexture> owner)> renderTargets = new();
    /// <summary>
    /// Null while the frame goes straight into the window, or before a screen is attached.
    /// </summary>
    RenderTexture2D? screenTarget;
    bool inCamera;
    /// <summary>
    /// A copy of the pass given to BeginCamera; Prepare reads its lights and camera position,
    /// EndCamera its target.
    /// </summary>
    CameraPass pass;
    Matrix4x4 savedProjection, savedModelview;
    int meshSweep;

    /// <summary>
    /// System.Numerics keeps translation in M41 to M43; Raylib's layout has it in M14, M24 and M34,
    /// hence the transpose.
    /// </summary>
    static Matrix4x4 ToGl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    // ------------------------------------------------------------------ camera passes

    public void BeginCamera(in CameraPass p)
    {
        // An open pass is closed first, or the matrices saved below would be that pass's instead
        // of the 2D ones.
        if (inCamera) EndCamera();
        pass = p;
        inCamera = true;
        int fbW = TargetWidth, fbH = TargetHeight;
        float scale = Scale;
        if (p.Target is { } rt)
        {
            var gpu = GetTarget(rt);
            // Texture modes do not nest, so the screen's is ended before the target's begins;
            // EndCamera starts it again.
            if (screenTarget is not null) R.EndTextureMode();
            R.BeginTextureMode(gpu);
            fbW = rt.Width; fbH = rt.Height;
            // The render scale belongs to the screen; a render texture is drawn at its own size.
            scale = 1f;
        }
        // Draws the 2D work batched so far while its own matrices and viewport still hold.
        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelview = Rlgl.GetMatrixModelview();
        var vp = p.Viewport;
        // Truncated to whole pixels and kept at 1 or more: at scale 0.5 a width of 401 becomes
        // 200, and a width of 1 becomes 1 instead of 0.
        int x = (int)(vp.X * scale), y = (int)(vp.Y * scale), w = Math.Max(1, (int)(vp.Width * scale)), h = Math.Max(1, (int)(vp.Height * scale));
        Rlgl.Viewport(x, y, w, h);
        if (p.Clear != CameraClearFlags.Nothing)
        {
            // A GL clear ignores the viewport but obeys the scissor, so a view covering only part
            // of the target needs one to keep the rest of the picture.
            bool full = x == 0 && y == 0 && w == fbW && h == fbH;
            if (!full) { Rlgl.EnableScissorTest(); Rlgl.Scissor(x, y, w, h); }
            // A solid colour clears colour and depth; any other flag reaching this point clears
            // depth alone, so the pass draws over the existing picture.
            if (p.Clear == CameraClearFlags.SolidColor)
            {
                var (r, g, b, a) = p.ClearColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
            }
            else ClearDepth();
            if (!full) Rlgl.DisableScissorTest();
        }
        // Raylib's mesh draws build mvp from these two matrices, so they are set directly and must
        // stay in place until EndCamera.
        Rlgl.SetMatrixProjection(ToGl(p.Projection));
        Rlgl.SetMatrixModelView(ToGl(p.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    public void EndCamera()
    {
        if (!inCamera) return;
        inCamera = false;
        // Flushes whatever was batched during the pass before its matrices and depth state are
        // replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Ending the target's texture mode leaves the window bound, so the screen target, if there
        // is one, is begun again; that does not clear it, and the 2D drawing continues on top. The
        // logical scale has to be applied anew. A pass drawn on the screen itself only needs the
        // full viewport back.
        if (pass.Target is not null)
        {
            R.EndTextureMode();
            if (screenTarget is { } s) R.BeginTextureMode(s);
            ApplyScreenScale();
        }
        else Rlgl.Viewport(0, 0, TargetWidth, TargetHeight);
    }

    /// <summary>
    /// Called directly because Rlgl.ClearScreenBuffers would wipe the colour as well.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    /// <summary>
    /// Set once a direct GL call cannot be bound; ClearDepth and Finish then skip theirs instead of
    /// throwing and catching on each call.
    /// </summary>
    static bool glMissing;

    static void ClearDepth()
    {
        if (glMissing) return;
        try { GlClear(0x00000100); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { glMissing = true; }
    }

    /// <summary>
    /// The GPU side is made on first use, whether the texture is first drawn into or first sampled.
    /// </summary>
    RenderTexture2D GetTarget(RenderTexture rt)
    {
        if (renderTargets.TryGetValue(rt.Id, out var e)) return e.gpu;
        var gpu = R.LoadRenderTexture(rt.Width, rt.Height);
        R.SetTextureFilter(gpu.Texture, rt.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        renderTargets[rt.Id] = (gpu, new WeakReference<RenderTexture>(rt));
        return gpu;
    }

    // ------------------------------------------------------------------ draws

    public void DrawMesh(Mossbud.Platform.Mesh mesh, Mossbud.Platform.Material material, in Matrix4x4 model, in DrawParams p)
    {
        var gm = UploadMesh(mesh);
        if (gm is null) return;
        var prog = Prepare(material, instanced: false, p);
        R.DrawMesh(gm.Mesh, prog.Material, ToGl(model));
        // Prepare may have switched depth writes off for this material. They go back on for later
        // draws, and because a depth clear has no effect while they are off.
        if (!material.WritesDepth) Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Grows to the largest batch seen and is then reused; entries past the current count are
    /// leftovers, so the draw is given the count.
    /// </summary>
    Matrix4x4[] instanceScratch = Array.Empty<Matrix4x4>();

    public void DrawMeshInstanced(Mossbud.Platform.Mesh mesh, Mossbud.Platform.Material material, ReadOnlySpan<Matrix4x4> models, in DrawParams p) =>
        DrawMeshInstanced(mesh, material, models, ReadOnlySpan<Mossbud.Platform.Color>.Empty, p);

    /// <summary>
    /// The copies' colours ride in their matrices' fourth row, which an affine transform leaves
    /// (0, 0, 0, 1): the instanced vertex stage reads them there as offsets from white and clears them
    /// before it transforms (<see cref="WorldShaders.VertexInstanced"/>).
    /// </summary>
    public void DrawMeshInstanced(Mossbud.Platform.Mesh mesh, Mossbud.Platform.Material material, ReadOnlySpan<Matrix4x4> models, ReadOnlySpan<Mossbud.Platform.Color> colors, in DrawParams p)
    {
        if (models.Length == 0) return;
        var gm = UploadMesh(mesh);
        if (gm is null) return;
        var prog = Prepare(material, instanced: true, p);
        if (instanceScratch.Length < models.Length) instanceScratch = new Matrix4x4[models.Length];
        for (int i = 0; i < models.Length; i++)
        {
            var t = Matrix4x4.Transpose(models[i]);
            // Copies beyond the end of colors keep the plain fourth row and stay white. Orange (1,
            // 0.5, 0) is stored as (0, -0.5, -1), to which the shader adds 1; alpha is not
            // carried.
            if (i < colors.Length)
            {
                var c = colors[i];
                t.M41 = c.R - 1f;
                t.M42 = c.G - 1f;
                t.M43 = c.B - 1f;
            }
            instanceScratch[i] = t;
        }
        R.DrawMeshInstanced(gm.Mesh, prog.Material, instanceScratch, models.Length);
        if (!material.WritesDepth) Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Makes the chosen program ready for one draw: texture, uniforms and depth mask. The caller
    /// must draw with the returned program before the next Prepare and then turn depth writes on
    /// again.
    /// </summary>
    Program Prepare(Mossbud.Platform.Material m, bool instanced, in DrawParams p)
    {
        var lights = pass.Lights;
        var prog = GetProgram(m.Shader, instanced, VariantOf(m, lights));
        var sh = prog.Shader;
        // Texture.
        var tex = p.Texture ?? m.MainTexture;
        // The draw's own texture goes before the material's. With none, or a destroyed one,
        // Raylib's default white pixel is used, so the tint alone gives the colour.
        GpuTexture gpuTex = default;
        if (tex is Mossbud.Platform.Texture2D t2 && !t2.IsDestroyed) gpuTex = Upload(t2);
        else if (tex is RenderTexture rt && !rt.IsDestroyed) gpuTex = GetTarget(rt).Texture;
        else gpuTex = new GpuTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        unsafe
        {
            prog.Material.Maps[0].Texture = gpuTex;
            // White keeps Raylib's material colour neutral; the real colour goes through the tint
            // uniform.
            prog.Material.Maps[0].Color = Raylib_cs.Color.White;
        }
        var tint = m.Color * p.Tint;
        SetVec4(sh, prog.Tint, tint.ToVector4());
        Vector4 uv = p.UvRect;
        // A rect with no size means the draw gave none, so the material's offset and scale apply.
        if (uv.Z == 0 && uv.W == 0)
        {
            var off = m.MainTextureOffset; var sc = m.MainTextureScale;
            uv = new Vector4(off.X, off.Y, sc.X, sc.Y);
        }
        // Mesh v is uploaded flipped (1 - v) for textures whose first row is the top; render
        // textures keep the bottom row first, so their rect flips back.
        uv = tex is RenderTexture
            ? new Vector4(uv.X, uv.W + uv.Y, uv.Z, -uv.W)
            : new Vector4(uv.X, 1f - uv.W - uv.Y, uv.Z, uv.W);
        // With y 0.5 and height 0.25, an ordinary texture gets offset 0.25 and size 0.25: mesh v =
        // 0, stored as 1, samples 0.5 counted from the top, and v = 1 samples 0.25. A render
        // texture gets 0.75 and -0.25, so the same corners sample 0.5 and 0.75 counted from the
        // bottom.
        SetVec4(sh, prog.UvRect, uv);
        SetVec3(sh, prog.Ambient, ToVec3(lights.Ambient));
        SetVec3(sh, prog.LightDir, lights.Direction);
        // Uniforms keep their last value in the program, so an absent light is sent as black
        // rather than skipped.
        SetVec3(sh, prog.LightColor, lights.HasDirectional ? ToVec3(lights.DirectionalColor) : Vector3.Zero);
        SetVec3(sh, prog.PointPos, lights.PointPosition);
        SetVec3(sh, prog.PointColor, lights.HasPoint ? ToVec3(lights.PointColor) : Vector3.Zero);
        SetFloat(sh, prog.PointRange, lights.HasPoint ? lights.PointRange : 0f);
        SetVec3(sh, prog.ViewPos, pass.CameraPosition);
        SetVec3(sh, prog.Emission, m.TryGetColor(ShaderProperties.EmissionColor, out var e) ? ToVec3(e) : Vector3.Zero);
        SetVec3(sh, prog.SpecColor, m.TryGetColor(ShaderProperties.SpecColor, out var s) ? ToVec3(s) : new Vector3(0.25f));
        // At least 1, because the lighting raises a term that can be 0 to this power, and GLSL
        // leaves pow(0, 0) undefined.
        SetFloat(sh, prog.Shininess, MathF.Max(1f, m.GetFloat(ShaderProperties.Glossiness, 24f)));
        SetFloat(sh, prog.Cutoff, m.GetFloat(ShaderProperties.Cutoff, 0.01f));
        for (int i = 0; i < prog.Uniforms.Length; i++)
        {
            var u = prog.Uniforms[i];
            var value = u.Read(m);
            // Read returns four components for either kind; a float uniform takes the first.
            if (u.Kind == ShaderUniformKind.Float) SetFloat(sh, prog.UniformLocs[i], value.X);
            else SetVec4(sh, prog.UniformLocs[i], value);
        }
        if (m.WritesDepth) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        return prog;
    }

    static Vector3 ToVec3(Mossbud.Platform.Color c) => new(c.R, c.G, c.B);

    static unsafe void SetVec4(RShader s, int loc, Vector4 v) { if (loc >= 0) R.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4); }
    static unsafe void SetVec3(RShader s, int loc, Vector3 v) { if (loc >= 0) R.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3); }
    static unsafe void SetFloat(RShader s, int loc, float v) { if (loc >= 0) R.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float); }

    /// <summary>
    /// The variant a draw needs: the features its material uses, and the point light's part of the
    /// lighting only in a pass with a point light (and only for a program that is lit).
    /// </summary>
    static int VariantOf(Mossbud.Platform.Material m, in LightSetup lights)
    {
        // A shader without a source is a built-in one, where only Lit uses lighting. A point light
        // with range 0 adds nothing, so it does not ask for the costlier variant.
        var source = m.Shader.Source;
        int variant = source?.VariantOf(m) ?? 0;
        bool lit = source?.UsesLighting ?? m.Shader == Mossbud.Platform.Shader.Lit;
        if (lit && lights.HasPoint && lights.PointRange > 0f) variant |= ShaderSource.PointLightVariant;
        return variant;
    }

    Program GetProgram(Mossbud.Platform.Shader shader, bool instanced, int variant)
    {
        // Shaders are told apart by name here: two with the same name, stage and variant share the
        // program compiled first.
        var key = (shader.Name, instanced, variant);
        if (programs.TryGetValue(key, out var p)) return p;
        return programs[key] = Compile(shader, instanced, variant);
    }

    // Apart from the lookup: its lambda's closure would otherwise be made on every draw, found or not.
    static Program Compile(Mossbud.Platform.Shader shader, bool instanced, int variant)
    {
        // A registered shader has its include line replaced by the shared lighting text; one
        // without a source gets Lit or, failing that, Unlit.
        var frag = shader.Source is { } source
            ? source.Fragment.Replace(ShaderSource.LightingInclude, WorldShaders.LightingCommon, StringComparison.Ordinal)
            : shader == Mossbud.Platform.Shader.Lit ? WorldShaders.Lit : WorldShaders.Unlit;
        // Runs on the joined text, so the lighting code just brought in is covered too.
        frag = ShaderSource.Specialise(frag, variant, shader.Source?.Features ?? Array.Empty<ShaderFeature>());
        var sh = R.LoadShaderFromMemory(instanced ? WorldShaders.VertexInstanced : WorldShaders.Vertex, frag);
        unsafe
        {
            // Raylib feeds the copies' matrices to the attribute stored in this slot; the
            // instanced stage has no matModel uniform to fill it, so it is set by hand.
            if (instanced) sh.Locs[(int)ShaderLocationIndex.MatrixModel] = R.GetShaderLocationAttrib(sh, "instanceTransform");
        }
        var mat = R.LoadMaterialDefault();
        mat.Shader = sh;
        var p = new Program
        {
            Shader = sh, Material = mat,
            Tint = R.GetShaderLocation(sh, "tint"), UvRect = R.GetShaderLocation(sh, "uvRect"),
            Ambient = R.GetShaderLocation(sh, "ambient"), LightDir = R.GetShaderLocation(sh, "lightDir"), LightColor = R.GetShaderLocation(sh, "lightColor"),
            PointPos = R.GetShaderLocation(sh, "pointPos"), PointColor = R.GetShaderLocation(sh, "pointColor"), PointRange = R.GetShaderLocation(sh, "pointRange"),
            ViewPos = R.GetShaderLocation(sh, "viewPos"), Emission = R.GetShaderLocation(sh, "emission"), SpecColor = R.GetShaderLocation(sh, "specColor"),
            Shininess = R.GetShaderLocation(sh, "shininess"), Cutoff = R.GetShaderLocation(sh, "cutoff"),
        };
        if (shader.Source is { } own)
        {
            p.Uniforms = own.Uniforms;
            // ConvertAll keeps the order, which lets Prepare use one index for a uniform and its
            // location.
            p.UniformLocs = Array.ConvertAll(own.Uniforms, u => R.GetShaderLocation(sh, u.Uniform));
        }
        return p;
    }

    // ------------------------------------------------------------------ meshes

    /// <summary>The GPU copy of a mesh: made on first use, rebuilt when its size changes, otherwise updated channel by channel.</summary>
    GpuMesh? UploadMesh(Mossbud.Platform.Mesh mesh)
    {
        if (mesh.IsDestroyed || mesh.VertexCount == 0 || mesh.Triangles.Length == 0) return null;
        // Counts uploads asked for, not frames: every 300th call sweeps.
        if (++meshSweep % 300 == 0) SweepMeshes();
        meshes.TryGetValue(mesh.Id, out var g);
        int vc = mesh.VertexCount, tc = mesh.Triangles.Length / 3;
        var changes = mesh.PendingChanges;
        // The GPU buffers have a fixed size and the update path below does not write indices, so a
        // new vertex or triangle count, or any edit to the triangles, means a rebuild.
        if (g is not null && (g.Vertices != vc || g.Triangles != tc || (changes & MeshChannels.Triangles) != 0))
        {
            R.UnloadMesh(g.Mesh);
            meshes.Remove(mesh.Id);
            g = null;
        }
        if (g is null)
        {
            // A new copy is filled from all channels, so the pending changes are taken here and
            // need no second upload.
            mesh.TakeChanges();
            var rm = new RMesh(vc, tc);
            // All channels get a buffer, even ones the mesh lacks: the Fill methods put in
            // defaults, and a channel added later can be updated in place.
            rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords(); rm.AllocColors(); rm.AllocIndices();
            FillPositions(ref rm, mesh); FillNormals(ref rm, mesh); FillUVs(ref rm, mesh); FillColors(ref rm, mesh);
            var idx = rm.IndicesAs<ushort>();
            var tris = mesh.Triangles;
            // Indices are stored in 16 bits, which covers vertex numbers 0 to 65535.
            for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
            R.UploadMesh(ref rm, mesh.IsDynamic);
            // RMesh is a struct, so it is copied only after UploadMesh has written the GPU ids
            // into it.
            g = new GpuMesh { Mesh = rm, Vertices = vc, Triangles = tc, Owner = new WeakReference<Mossbud.Platform.Mesh>(mesh) };
            meshes[mesh.Id] = g;
            return g;
        }
        if (changes == MeshChannels.None) return g;
        mesh.TakeChanges();
        unsafe
        {
            // The buffer numbers 0 to 3 are Raylib's slots for positions, texture coordinates,
            // normals and colours, and the factors are bytes per vertex: 100 vertices send 1200
            // bytes of positions. Filling reuses the arrays allocated with the copy.
            if ((changes & MeshChannels.Positions) != 0) { FillPositions(ref g.Mesh, mesh); R.UpdateMeshBuffer(g.Mesh, 0, g.Mesh.Vertices, vc * 12, 0); }
            if ((changes & MeshChannels.UVs) != 0) { FillUVs(ref g.Mesh, mesh); R.UpdateMeshBuffer(g.Mesh, 1, g.Mesh.TexCoords, vc * 8, 0); }
            if ((changes & MeshChannels.Normals) != 0) { FillNormals(ref g.Mesh, mesh); R.UpdateMeshBuffer(g.Mesh, 2, g.Mesh.Normals, vc * 12, 0); }
            if ((changes & MeshChannels.Colors) != 0) { FillColors(ref g.Mesh, mesh); R.UpdateMeshBuffer(g.Mesh, 3, g.Mesh.Colors, vc * 4, 0); }
        }
        return g;
    }

    static void FillPositions(ref RMesh rm, Mossbud.Platform.Mesh m) => m.Vertices.AsSpan().CopyTo(rm.VerticesAs<Vector3>());

    static void FillNormals(ref RMesh rm, Mossbud.Platform.Mesh m)
    {
        var dst = rm.NormalsAs<Vector3>();
        // Missing normals, or a count that does not match the vertices, give each vertex the
        // normal (0, 0, -1).
        if (m.Normals.Length == m.VertexCount) m.Normals.AsSpan().CopyTo(dst);
        else dst.Fill(new Vector3(0, 0, -1));
    }

    static void FillUVs(ref RMesh rm, Mossbud.Platform.Mesh m)
    {
        var dst = rm.TexCoordsAs<Vector2>();
        // GL textures are uploaded with the top row first; flip v so (0, 0) stays the bottom-left.
        if (m.UV.Length == m.VertexCount) for (int i = 0; i < dst.Length; i++) dst[i] = new Vector2(m.UV[i].X, 1f - m.UV[i].Y);
        else dst.Fill(Vector2.Zero);
    }

    static void FillColors(ref RMesh rm, Mossbud.Platform.Mesh m)
    {
        var dst = rm.ColorsAs<Color32>();
        // The shaders multiply by the vertex colour, so white leaves the picture unchanged.
        if (m.Colors.Length == m.VertexCount) m.Colors.AsSpan().CopyTo(dst);
        else dst.Fill(new Color32(255, 255, 255, 255));
    }

    /// <summary>
    /// Frees meshes and render targets whose owner was collected or destroyed. It runs from a draw
    /// call, where the GL context is at hand, which a finalizer could not count on.
    /// </summary>
    void SweepMeshes()
    {
        sweepIds.Clear();
        foreach (var (id, g) in meshes)
            if (!g.Owner.TryGetTarget(out var m) || m.IsDestroyed) sweepIds.Add(id);
        foreach (var id in sweepIds) { R.UnloadMesh(meshes[id].Mesh); meshes.Remove(id); }
        // The id list is shared, and must be emptied here or mesh ids would be looked up among the
        // render targets.
        sweepIds.Clear();
        foreach (var (id, e) in renderTargets)
            if (!e.owner.TryGetTarget(out var rt) || rt.IsDestroyed) sweepIds.Add(id);
        foreach (var id in sweepIds) { R.UnloadRenderTexture(renderTargets[id].gpu); renderTargets.Remove(id); }
    }

    // ------------------------------------------------------------------ read-back

    public bool ReadPixels(RenderTexture source, Mossbud.Platform.Rect area, Mossbud.Platform.Texture2D dest, int destX, int destY)
    {
        // A render texture that was never drawn into or sampled has no GPU side, so there is
        // nothing to read.
        if (!renderTargets.TryGetValue(source.Id, out var e)) return false;
        // Batched drawing has not reached the GPU yet and would be missing from the copy.
        Rlgl.DrawRenderBatchActive();
        CopyFromGpu(e.gpu.Texture, area, dest, destX, destY);
        return true;
    }

    public bool ReadScreen(Mossbud.Platform.Texture2D dest)
    {
        if (screenTarget is null && windowSize is null) return false;
        Rlgl.DrawRenderBatchActive();
        // A render texture's rows come back bottom row first, the engine's order; the window's top
        // row first. A scaled screen comes back at the logical size, as the game measures it.
        Image img;
        if (screenTarget is { } s) img = R.LoadImageFromTexture(s.Texture);
        else
        {
            img = R.LoadImageFromScreen();
            // CopyFromImage expects the bottom row first.
            R.ImageFlipVertical(ref img);
        }
        // A logical screen of 1280 by 720 at scale 0.5 is read as 640 by 360 and resized to 1280
        // by 720 before copying; a smaller dest receives only the bottom-left part.
        CopyFromImage(img, new Mossbud.Platform.Rect(0, 0, Math.Min(dest.Width, Width), Math.Min(dest.Height, Height)), dest, 0, 0,
            img.Width != Width || img.Height != Height ? (Width, Height) : null);
        return true;
    }

    static void CopyFromGpu(GpuTexture tex, Mossbud.Platform.Rect area, Mossbud.Platform.Texture2D dest, int dx, int dy) =>
        CopyFromImage(R.LoadImageFromTexture(tex), area, dest, dx, dy);

    /// <summary>Copies <paramref name="area"/> of an image read back from the GPU (rows bottom first) into <paramref name="dest"/>, and unloads the image.</summary>
    static unsafe void CopyFromImage(Image img, Mossbud.Platform.Rect area, Mossbud.Platform.Texture2D dest, int dx, int dy, (int w, int h)? resize = null)
    {
        try
        {
            // Resizing replaces the image's data, so it comes before the span over that data is
            // made.
            if (resize is { } size) R.ImageResize(ref img, size.w, size.h);
            var src = new ReadOnlySpan<Color32>(img.Data, img.Width * img.Height);
            var px = dest.RawPixels;
            int sx = (int)area.X, sy = (int)area.Y;
            for (int row = 0; row < (int)area.Height; row++)
            {
                int y = sy + row;
                // Rows and columns outside the image or past the edge of dest are skipped, and
                // dest keeps its pixels there: an area starting at x = -2 leaves the first two
                // columns alone and copies from the third.
                if (y < 0 || y >= img.Height || dy + row >= dest.Height) continue;
                for (int col = 0; col < (int)area.Width; col++)
                {
                    int x = sx + col;
                    if (x < 0 || x >= img.Width || dx + col >= dest.Width) continue;
                    px[(dy + row) * dest.Width + dx + col] = src[y * img.Width + x];
                }
            }
        }
        finally { R.UnloadImage(img); }
    }

    /// <summary>
    /// Needs the GL context still open, since each unload is a GPU call.
    /// </summary>
    void ReleaseWorld()
    {
        foreach (var g in meshes.Values) R.UnloadMesh(g.Mesh);
        meshes.Clear();
        foreach (var e in renderTargets.Values) R.UnloadRenderTexture(e.gpu);
        renderTargets.Clear();
        foreach (var p in programs.Values) R.UnloadShader(p.Shader);
        programs.Clear();
        // Clears the shared device only if it is this one, so another that has since been attached
        // stays in place.
        if (WorldGraphics.Device == this) WorldGraphics.Device = null;
    }
}
