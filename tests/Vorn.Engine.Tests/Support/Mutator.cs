using System.Text;

namespace Vorn.Tests;

/// <summary>
/// Seeded damage to real files for the readers' fuzz tests: bytes flipped, cut out, or spliced with
/// fragments that readers tend to trip over. The same seed gives the same files, so a failure replays.
/// </summary>
public sealed class Mutator(int seed, params string[] splices)
{
    private readonly Random _random = new(seed);
    private readonly byte[][] _splices = splices.Select(Encoding.UTF8.GetBytes).ToArray();

    public byte[] Mutate(byte[] original)
    {
        var bytes = original.ToList();
        for (int edits = _random.Next(1, 4); edits > 0; edits--)
        {
            int at = _random.Next(bytes.Count + 1);
            switch (_random.Next(_splices.Length > 0 ? 4 : 3))
            {
                case 0 when bytes.Count > 0: bytes[Math.Min(at, bytes.Count - 1)] ^= (byte)(1 << _random.Next(8)); break;
                case 1 when bytes.Count > 0: bytes[Math.Min(at, bytes.Count - 1)] = (byte)_random.Next(256); break;
                case 2 when at < bytes.Count: bytes.RemoveRange(at, _random.Next(1, Math.Min(16, bytes.Count - at) + 1)); break;
                case 3: bytes.InsertRange(at, _splices[_random.Next(_splices.Length)]); break;
                default: bytes.Insert(at, (byte)_random.Next(256)); break;
            }
        }
        return bytes.ToArray();
    }

    public string Mutate(string original) => Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(original)));
}
