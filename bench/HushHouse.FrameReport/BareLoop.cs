using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace HushHouse.FrameReport;

/// <summary>
/// The yardstick: a bare Raylib window drawing 1000 lit cubes (one draw call each, per-pixel light from
/// four point lights) in the game's window size, uncapped. Prints one JSON line of its costs. With a frame
/// cap (the game's own frame-rate wait, as in play) it also reports the time from one frame's start to the
/// next and what the main thread spent of it, which shows how the wait paces frames and whether it spins.
/// </summary>
internal static class BareLoop
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec4 lights[4];
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 c = vec3(0.08);
            for (int i = 0; i < 4; i++)
            {
                vec3 d = lights[i].xyz - fragPosition;
                float q = dot(d, d) / (lights[i].w * lights[i].w);
                if (q >= 1.0) continue;
                c += vec3(1.0, 0.8, 0.6) * max(dot(n, normalize(d)), 0.0) * (1.0 - q) * (1.0 - q);
            }
            finalColor = vec4(colDiffuse.rgb * c, 1.0);
        }
        """;

    private static double ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>Processor time of the calling thread in milliseconds, where the system tells it (Linux); else NaN.</summary>
    private static double ThreadProcessorTime()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime, in clock ticks of 10 ms.
            return (long.Parse(fields[11]) + long.Parse(fields[12])) * 10.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }

    public static int Run(int frames, int cap = 0)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare loop");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(cap);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var lightsLoc = Raylib.GetShaderLocation(shader, "lights");
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var lights = new[]
        {
            new Vector4(-6, 4, -6, 14), new Vector4(6, 4, -6, 14), new Vector4(-6, 4, 6, 14), new Vector4(6, 4, 6, 14),
        };
        Raylib.SetShaderValueV(shader, lightsLoc, lights, ShaderUniformDataType.Vec4, lights.Length);
        var camera = new Camera3D(new Vector3(0, 9, -22), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        // Capped, a tenth of the cubes: the frame must fit under the cap, even on a busy machine, for the wait to show.
        var transforms = new Matrix4x4[cap > 0 ? 100 : 1000];

        var update = new double[frames];
        var draw = new double[frames];
        var swap = new double[frames];
        var frame = new double[frames];
        var interval = new double[frames];
        double firstFrameMs = 0;
        double cpuAtSkip = 0, mainCpuAtSkip = 0;
        long lastStart = 0;
        var skip = Math.Min(frames / 4, 60);
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            if (f == skip)
            {
                cpuAtSkip = ProcessorTime();
                mainCpuAtSkip = ThreadProcessorTime();
            }
            var start = Stopwatch.GetTimestamp();
            if (lastStart != 0) interval[f - 1] = Stopwatch.GetElapsedTime(lastStart, start).TotalMilliseconds;
            lastStart = start;
            var spin = f * 0.01f;
            for (var i = 0; i < transforms.Length; i++)
            {
                var p = new Vector3(i % 10 - 4.5f, i / 10 % 10 - 4.5f, i / 100 - 4.5f) * 1.6f;
                transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateRotationY(spin + i) * Matrix4x4.CreateTranslation(p));
            }
            var drawStart = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginMode3D(camera);
            foreach (var t in transforms) Raylib.DrawMesh(cube, material, t);
            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            var swapStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var end = Stopwatch.GetTimestamp();
            update[f] = Stopwatch.GetElapsedTime(start, drawStart).TotalMilliseconds;
            draw[f] = Stopwatch.GetElapsedTime(drawStart, swapStart).TotalMilliseconds;
            swap[f] = Stopwatch.GetElapsedTime(swapStart, end).TotalMilliseconds;
            frame[f] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            if (f == 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        var cpuMsPerFrame = (ProcessorTime() - cpuAtSkip) / Math.Max(1, frames - skip);
        var mainCpuMsPerFrame = (ThreadProcessorTime() - mainCpuAtSkip) / Math.Max(1, frames - skip);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();

        // The first frames warm the JIT and the driver; they are left out.
        Console.Out.WriteLine(JsonSerializer.Serialize(new
        {
            firstFrameMs,
            update = Summary.Of(update.AsSpan(skip)),
            draw = Summary.Of(draw.AsSpan(skip)),
            swap = Summary.Of(swap.AsSpan(skip)),
            frame = Summary.Of(frame.AsSpan(skip)),
            drawCalls = transforms.Length,
            triangles = transforms.Length * 12,
            lights = lights.Length,
            cpuMsPerFrame = Math.Round(cpuMsPerFrame, 3),
            cap,
            interval = Summary.Of(interval.AsSpan(skip, Math.Max(0, frames - skip - 1))),
            mainThreadCpuMsPerFrame = double.IsNaN(mainCpuMsPerFrame) ? (double?)null : Math.Round(mainCpuMsPerFrame, 3),
        }));
        return 0;
    }
}

/// <summary>Mean and percentiles of timings, in the field names the game's <c>stats</c> command uses.</summary>
internal sealed record Summary(int frames, double meanMs, double p50Ms, double p99Ms, double maxMs)
{
    public static Summary Of(Span<double> values)
    {
        if (values.Length == 0) return new Summary(0, 0, 0, 0, 0);
        var sum = 0.0;
        foreach (var v in values) sum += v;
        var mean = sum / values.Length;
        values.Sort();
        return new Summary(values.Length, Math.Round(mean, 3), Math.Round(At(values, 0.5), 3), Math.Round(At(values, 0.99), 3), Math.Round(values[^1], 3));
    }

    private static double At(Span<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
