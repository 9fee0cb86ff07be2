/*
 * Feeds damaged slime files and share strings to the readers and checks that they either succeed
 * or throw SlimeFormatException; another exception type is collected as a failure. Mutate makes
 * the damaged files from three valid seeds, and the share string test edits characters itself.
 * Both use a random generator with a fixed seed, so a run can be repeated and the case number in a
 * failure message finds the same input again. Failures are gathered and asserted after the loop,
 * so one run reports all of them.
 */
using Mossbud.App;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Slime;

public class SlimeFuzzTests
{
    /// <summary>
    /// Edge values for four-byte fields such as ids, counts and lengths: zero, negatives, the byte
    /// and 16-bit limits, and sizes far beyond the data.
    /// </summary>
    static readonly int[] Interesting = { 0, 1, -1, 2, 3, 255, 256, 65536, int.MaxValue, int.MinValue, 0x7FFF_FF00 };

    static byte[] Mutate(byte[] source, Random rng)
    {
        var b = source.ToList();
        // Half the time there is one edit, otherwise one to three, so two cases in three have
        // exactly one (1/2 + 1/2 * 1/3). The loop also stops once the list is empty, because a cut
        // at position 0 leaves nothing to edit.
        var edits = rng.Next(2) == 0 ? 1 : 1 + rng.Next(3);
        for (var e = 0; e < edits && b.Count > 0; e++)
        {
            var pos = rng.Next(b.Count);
            switch (rng.Next(6))
            {
                case 0:
                    b[pos] = (byte)rng.Next(256);
                    break;
                case 1:
                    b.RemoveRange(pos, b.Count - pos);
                    break;
                case 2:
                    b.InsertRange(pos, Enumerable.Range(0, 1 + rng.Next(8)).Select(_ => (byte)rng.Next(256)));
                    break;
                case 3:
                    b.RemoveRange(pos, Math.Min(b.Count - pos, 1 + rng.Next(16)));
                    break;
                case 4:
                    var v = BitConverter.GetBytes(Interesting[rng.Next(Interesting.Length)]);
                    // Near the end only the bytes that still fit are overwritten, so this edit
                    // keeps the length.
                    for (var i = 0; i < 4 && pos + i < b.Count; i++) b[pos + i] = v[i];
                    break;
                default:
                    // Copies up to 64 bytes to another place, which can repeat whole records and
                    // with them their ids.
                    var len = Math.Min(b.Count - pos, 1 + rng.Next(64));
                    var chunk = b.GetRange(pos, len);
                    b.InsertRange(rng.Next(b.Count), chunk);
                    break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void Mutated_files_either_read_or_fail_with_the_readers_error()
    {
        using var h = new GameHarness();
        var legacy = SlimeFixtures.Rich();
        // With version 1.0.0 the upgrade steps also run on damaged data, not just the stream
        // reader.
        legacy.version = new byte[] { 1, 0, 0 };
        legacy.childObject = "bead";
        legacy.childMaterials = new MaterialData?[] { SlimeFixtures.Material("old"), null };
        legacy.recipeData = new SlimeRecipeData { proto = "p", decos = new List<string?> { "a", null, "a" } };
        var small = new SlimeData { slimeUUID = "s", vibrationMove = VibrationType.Light };
        var seeds = new[] { SlimeStorage.ToFileBytes(SlimeFixtures.Rich()), SlimeStorage.ToFileBytes(legacy), SlimeStorage.ToFileBytes(small) };

        // One generator serves the whole loop, so case i depends on the draws of the cases before
        // it. A change to Mutate therefore changes the later inputs too.
        var rng = new Random(20261227);
        var failures = new List<string>();
        int read = 0, refused = 0;
        for (var i = 0; i < 3000; i++)
        {
            var bytes = Mutate(seeds[i % seeds.Length], rng);
            try
            {
                var d = SlimeStorage.CreateSlimeDataFromBytes(bytes, "");
                read++;
                // whatever was read can be written again, and read back
                var written = SlimeStorage.ToFileBytes(d);
                // Has its own catch because a refusal is a failure at this point: the bytes come
                // from the writer, so even a SlimeFormatException must not count as refused.
                try { SlimeStorage.CreateSlimeDataFromBytes(written, ""); }
                catch (Exception e) { failures.Add($"case {i}: re-read: {e.GetType().Name}: {e.Message}"); }
            }
            catch (SlimeFormatException)
            {
                refused++;
            }
            catch (Exception e)
            {
                failures.Add($"case {i}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.Empty(failures);
        // Guards the test itself. If nearly all the inputs were refused, or nearly all were read,
        // one of the two paths would hardly be exercised.
        Assert.True(read > 100 && refused > 100, $"read {read}, refused {refused}");
    }

    [Fact]
    public void Mutated_share_strings_either_read_or_fail_with_the_readers_error()
    {
        using var h = new GameHarness();
        var share = SlimeStorage.ToShareString(SlimeStorage.ToFileBytes(SlimeFixtures.Rich()));
        // Edits stay within the 64 characters of URL-safe Base64, so a case does not fail merely
        // for a character outside that set.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        var rng = new Random(7);
        var failures = new List<string>();
        for (var i = 0; i < 1000; i++)
        {
            var chars = share.ToCharArray().ToList();
            // The limit is drawn again at each check. The first edit is certain, a second follows
            // with chance 2/3 and a third with 1/3, and there is never a fourth.
            for (var e = 0; e < 1 + rng.Next(3); e++)
            {
                var pos = rng.Next(chars.Count);
                switch (rng.Next(3))
                {
                    case 0: chars[pos] = alphabet[rng.Next(alphabet.Length)]; break;
                    case 1: chars.RemoveRange(pos, chars.Count - pos); break;
                    default: chars.Insert(pos, alphabet[rng.Next(alphabet.Length)]); break;
                }
            }
            try
            {
                SlimeStorage.CreateSlimeFromBase64Compressed(new string(chars.ToArray()), _ => { });
            }
            catch (SlimeFormatException) { }
            catch (Exception e)
            {
                failures.Add($"case {i}: {e.GetType().Name}: {e.Message}");
            }
            // The flag is static and would carry over into later reads, so it has to be off again
            // after each case, whether the read succeeded or threw.
            Assert.False(MissingSlimeElementException.isEnabled);
        }
        Assert.Empty(failures);
    }
}
