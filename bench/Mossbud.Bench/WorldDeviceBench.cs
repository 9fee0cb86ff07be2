/*
 * Times three kinds of frame drawn in one window: a grid deformed on the CPU, the same grid left
 * alone, and a sphere mesh drawn as many instances. Setup has to run first, because it opens the
 * window and builds the meshes, materials and transforms that the benchmarks reuse. Each benchmark
 * hands its draw call to DrawFrame, and only the deforming one changes mesh data.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mossbud.Platform;

namespace Mossbud.Bench;

/// <summary>
/// The per-frame GPU cost of the world: a 1,681-vertex dynamic mesh whose positions and normals
/// change every frame, the same mesh unchanged (the draw alone), and 2,000 instances of a small
/// mesh. Needs a display: run under <c>xvfb-run -a</c>. Each call waits for the GPU to finish.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class WorldDeviceBench
{
    GpuBenchWindow window = null!;
    Mossbud.Platform.Mesh slime = null!;
    Mossbud.Platform.Mesh pebble = null!;
    Mossbud.Platform.Material slimeMaterial = null!, pebbleMaterial = null!;
    Matrix4x4[] instances = null!;
    Vector3[] rest = null!, moved = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        window = new GpuBenchWindow(new Vector3(0, 3, -19), new Mossbud.Platform.Color(0.1f, 0.1f, 0.15f), new Mossbud.Platform.Color(0.2f, 0.2f, 0.2f));

        slime = Mossbud.Platform.Mesh.CreateGrid(41, 41, 10f, 10f);
        slime.MarkDynamic();
        // A clone, so the rest positions stay fixed while the mesh's own vertices are replaced.
        rest = (Vector3[])slime.Vertices.Clone();
        moved = new Vector3[rest.Length];
        slimeMaterial = new Mossbud.Platform.Material(Mossbud.Slime.SlimeShader.Shader);
        pebble = Mossbud.Platform.Mesh.CreateSphere(0.5f, 6, 9);
        pebbleMaterial = new Mossbud.Platform.Material(Mossbud.Platform.Shader.Lit);
        var rng = new Random(1);
        // The fixed seed repeats the same layout in each run. Scale comes before translation, so
        // offsets stay unscaled: x in -8 to 8, z in -5 to 15.
        instances = Enumerable.Range(0, 2000)
            .Select(_ => Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation((float)rng.NextDouble() * 16 - 8, -4f, (float)rng.NextDouble() * 20 - 5))
            .ToArray();

        // First uploads happen outside the measurement.
        DrawFrame(() => { window.Device.DrawMesh(slime, slimeMaterial, Matrix4x4.Identity, DrawParams.Default); window.Device.DrawMeshInstanced(pebble, pebbleMaterial, instances, DrawParams.Default); });
    }

    void DrawFrame(Action draw) => window.DrawFrame(draw);

    [Benchmark(Description = "dynamic 1,681-vertex mesh: move, normals, upload, draw")]
    public void DynamicMeshUpload()
    {
        float ph = ++frame * 0.05f;
        for (int i = 0; i < rest.Length; i++)
        {
            var p = rest[i];
            // Computed from the rest position, so the wave never accumulates. Z stays within -1.7
            // to -1.3; at x = y = 0 on the first call (ph = 0.05) it is about -1.49.
            moved[i] = new Vector3(p.X, p.Y, -1.5f + 0.2f * MathF.Sin(p.X + ph) * MathF.Cos(p.Y - ph));
        }
        slime.Vertices = moved;
        // Must follow the assignment, as normals depend on the new positions.
        slime.RecalculateNormals();
        DrawFrame(() => window.Device.DrawMesh(slime, slimeMaterial, Matrix4x4.Identity, DrawParams.Default));
    }

    [Benchmark(Description = "same mesh unchanged: draw only")]
    public void StaticMeshDraw() => DrawFrame(() => window.Device.DrawMesh(slime, slimeMaterial, Matrix4x4.Identity, DrawParams.Default));

    [Benchmark(Description = "2,000 instances of a small mesh")]
    public void Instanced2000() => DrawFrame(() => window.Device.DrawMeshInstanced(pebble, pebbleMaterial, instances, DrawParams.Default));

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Dispose();
    }
}
