/*
 * Produces damaged copies of a valid input for fuzz tests by applying a few random edits to a byte
 * list. All choices come from one seeded generator whose state carries over between calls, so
 * replaying a case needs the same seed, tokens and sequence of earlier calls.
 */
using System.Text;

namespace Bombard.Tests.Support;

/// <summary>
/// Makes broken variants of a valid input: bit flips, byte changes, inserted tokens, cut and
/// duplicated ranges, truncation. Seeded, so a failing case can be replayed.
/// </summary>
public sealed class Mutator(int seed, params string[] tokens)
{
    private readonly Random _random = new(seed);
    private readonly byte[][] _tokens = [.. tokens.Select(Encoding.UTF8.GetBytes)];

    public byte[] Mutate(byte[] seedBytes)
    {
        var data = new List<byte>(seedBytes);
        // One to four edits, each working on the result of the one before.
        int edits = 1 + _random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = data.Count == 0 ? 0 : _random.Next(data.Count);
            // The guards keep index-based edits off an empty list. A case whose guard fails falls
            // to default, which inserts one random byte, so data emptied by a cut can grow again.
            switch (_random.Next(7))
            {
                case 0 when data.Count > 0:
                    data[at] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1 when data.Count > 0:
                    data[at] = (byte)_random.Next(256);
                    break;
                case 2 when _tokens.Length > 0:
                    data.InsertRange(at, _tokens[_random.Next(_tokens.Length)]);
                    break;
                case 3 when data.Count > 0:
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + _random.Next(16)));
                    break;
                case 4 when data.Count > 0:
                    // The length is clipped to what is left: at 7 of 10 bytes, at most 3 are
                    // copied. GetRange takes its copy before the insert shifts anything.
                    int len = Math.Min(data.Count - at, 1 + _random.Next(64));
                    data.InsertRange(_random.Next(data.Count), data.GetRange(at, len));
                    break;
                case 5 when data.Count > 0:
                    data.RemoveRange(at, data.Count - at);
                    break;
                default:
                    data.Insert(at, (byte)_random.Next(256));
                    break;
            }
        }
        return [.. data];
    }

    /// <summary>
    /// The edits work on bytes and can split a multi-byte character; decoding turns such invalid
    /// sequences into U+FFFD instead of throwing.
    /// </summary>
    public string MutateText(string seedText) => Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(seedText)));
}
