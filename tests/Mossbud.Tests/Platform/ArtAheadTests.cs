/*
 * Follows sprites from background making to upload: MakeAhead paints them, the world queues their
 * textures, and each World.Step given a device passes on at most one. PreparingDevice records the
 * order of the Prepare calls and draws nothing.
 */
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

/// <summary>Painted art made on a worker and sent to the GPU ahead of its first draw.</summary>
public class ArtAheadTests
{
    sealed class PreparingDevice : IGraphicsDevice
    {
        public readonly List<Texture> Prepared = new();
        public int Width => 1080;
        public int Height => 1920;
        public void Clear(Color color) { }
        public void FillRect(Rect rect, Color color) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, Color color) { }
        public System.Numerics.Vector2 MeasureText(string text, float size) => default;
        public void DrawTexture(Texture texture, Rect uv, Rect dest, Color tint, float rotation = 0) { }
        public void Prepare(Texture texture) => Prepared.Add(texture);
    }

    static Sprite Painted(string name) => new Painter(64, 32).Fill(Shape.Circle(new(16, 16), 12), Color.White).ToSprite(name);

    [Fact]
    public async Task Sprites_made_ahead_are_made_off_the_frame_and_their_textures_reach_the_device_one_a_frame_the_last_asked_first()
    {
        using var h = new GameHarness();
        var sprites = new[] { Painted("a"), Painted("b"), Painted("c") };
        var made = Sprite.MakeAhead(sprites, h.World);
        // The time limit turns a worker that never finishes into a failure instead of a hung run.
        await made.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.All(sprites, s => Assert.True(s.IsMade));

        var device = new PreparingDevice();
        // Three textures over four frames: the count goes 1, 2, 3 and stays at 3, since the queue
        // is then empty.
        for (int frame = 1; frame <= 4; frame++)
        {
            h.World.Step(1f / 30f, frame / 30.0, device);
            Assert.Equal(Math.Min(frame, 3), device.Prepared.Count);
        }
        // The texture asked for last goes first.
        Assert.Equal(sprites.Select(s => s.Texture).Reverse(), device.Prepared);
        // A frame without a device (headless) sends nothing and loses nothing.
        h.World.UploadAhead(sprites[0].Texture);
        // No device is passed here, so the texture must wait for the next frame. It was already
        // sent once, and asking again sends it again, making four.
        h.World.Step(1f / 30f, 5 / 30.0);
        h.World.Step(1f / 30f, 6 / 30.0, device);
        Assert.Equal(4, device.Prepared.Count);
    }
}
