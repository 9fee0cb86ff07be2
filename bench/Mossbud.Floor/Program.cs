using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

// The renderer's floor: a bare 540 by 960 window, vsync off, drawing one full-screen texture and one
// 256-vertex textured fan a frame, the least any game frame draws. What a screen of the game costs is
// read against this program's figures, taken under the same display and renderer in the same minutes.
//
// Usage: Mossbud.Floor [--frames N] [--frame-times FILE]
// The frame times are written like the game's --frame-times: one line a frame, "FRAME MS", from the
// end of one frame (its swap) to the end of the next; the first frame is timed from the start.
int frames = 600;
string? timesFile = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
        case "--frame-times" when i + 1 < args.Length: timesFile = args[++i]; break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'; usage: Mossbud.Floor [--frames N] [--frame-times FILE]");
            return 2;
    }
}

const int W = 540, H = 960, FanVertices = 256;
var start = Stopwatch.GetTimestamp();
R.SetTraceLogLevel(TraceLogLevel.Warning);
R.InitWindow(W, H, "Mossbud floor");

var backdrop = R.GenImageGradientLinear(W, H, 0, new Color(255, 190, 230, 255), new Color(200, 150, 255, 255));
var screenTexture = R.LoadTextureFromImage(backdrop);
R.UnloadImage(backdrop);
var checker = R.GenImageChecked(256, 256, 32, 32, new Color(120, 220, 180, 255), new Color(90, 180, 240, 255));
var fanTexture = R.LoadTextureFromImage(checker);
R.UnloadImage(checker);
R.SetTextureFilter(screenTexture, TextureFilter.Bilinear);
R.SetTextureFilter(fanTexture, TextureFilter.Bilinear);

// The fan: a centre and 255 rim points, drawn as the triangles that join them.
var rim = new Vector2[FanVertices - 1];
var centre = new Vector2(W / 2f, H / 2f);
for (int i = 0; i < rim.Length; i++)
{
    float a = i * MathF.Tau / rim.Length;
    rim[i] = centre + new Vector2(MathF.Cos(a) * W * 0.42f, MathF.Sin(a) * W * 0.42f);
}

var times = new float[frames];
long last = start;
for (int f = 0; f < frames && !R.WindowShouldClose(); f++)
{
    R.BeginDrawing();
    R.ClearBackground(Color.Black);
    R.DrawTexture(screenTexture, 0, 0, Color.White);
    float wobble = 1f + 0.03f * MathF.Sin(f * 0.1f);
    Rlgl.SetTexture(fanTexture.Id);
    Rlgl.Begin(DrawMode.Triangles);
    Rlgl.Color4ub(255, 255, 255, 255);
    for (int i = 0; i < rim.Length; i++)
    {
        var a = centre + (rim[i] - centre) * wobble;
        var b = centre + (rim[(i + 1) % rim.Length] - centre) * wobble;
        Vertex(centre);
        Vertex(b);
        Vertex(a);
    }
    Rlgl.End();
    Rlgl.SetTexture(0);
    R.EndDrawing();
    long now = Stopwatch.GetTimestamp();
    times[f] = (float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
    last = now;
}

R.UnloadTexture(fanTexture);
R.UnloadTexture(screenTexture);
R.CloseWindow();

if (timesFile is not null)
{
    var text = new System.Text.StringBuilder();
    for (int i = 0; i < times.Length; i++) text.Append(CultureInfo.InvariantCulture, $"{i + 1} {times[i]:0.000}\n");
    File.WriteAllText(timesFile, text.ToString());
}
return 0;

void Vertex(Vector2 p)
{
    Rlgl.TexCoord2f((p.X - centre.X) / (W * 0.84f) + 0.5f, (p.Y - centre.Y) / (W * 0.84f) + 0.5f);
    Rlgl.Vertex2f(p.X, p.Y);
}
