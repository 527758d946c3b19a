/*
 * Builds FsCheck generators that damage a valid seed, for property tests of code that reads saved
 * data. Bytes and Text pick a random number of steps, and Apply or ApplyText chains that many
 * randomly chosen edits, so a later edit works on the result of the earlier ones. Byte edits
 * return a new array and leave their input alone, because one seed array serves many generated
 * cases. Edits that need an existing element pass empty input through unchanged.
 */
using FsCheck;
using FsCheck.Fluent;

namespace Bluelight.Game.Tests.Flow.Save;

/// <summary>Byte and text mutations of the kind a damaged disk, a hand edit or a hostile file makes.</summary>
internal static class Mutations
{
    // Values that move a reader onto its edge cases: signs, lengths, record type codes.
    private static readonly byte[] Interesting = [0x00, 0x01, 0x02, 0x05, 0x07, 0x0B, 0x0C, 0x0F, 0x10, 0x11, 0x16, 0x7F, 0x80, 0xFE, 0xFF];

    public static Gen<byte[]> Bytes(byte[] seed)
    {
        Gen<Func<byte[], Gen<byte[]>>> one = Gen.Elements<Func<byte[], Gen<byte[]>>>(FlipBit, SetInteresting, SetRandom, Insert, Delete, Truncate, Duplicate, ForgeLength);
        // Between 1 and 8 edits, enough to combine damage such as a cut followed by a forged
        // length.
        return Gen.Choose(1, 8).SelectMany(n => Apply(seed, one, n));
    }

    public static Gen<string> Text(string seed)
    {
        // ToCharArray splits the surrogate pair into two separate characters, so an edit can leave
        // half a pair in the text. The set also holds a NUL and a non-ASCII letter.
        Gen<char> chars = Gen.Elements("ABCxyz019+/=%& \u00e9\u0000\ud800\udc00~".ToCharArray());
        // In order: replace, insert, remove, cut short, and double. Replace and remove check for
        // empty text, since there would be no valid index to choose.
        Gen<Func<string, Gen<string>>> one = Gen.Elements<Func<string, Gen<string>>>(
            s => s.Length == 0 ? Gen.Constant(s) : Gen.Choose(0, s.Length - 1).SelectMany(i => chars.Select(c => s.Remove(i, 1).Insert(i, c.ToString()))),
            s => Gen.Choose(0, s.Length).SelectMany(i => chars.Select(c => s.Insert(i, c.ToString()))),
            s => s.Length == 0 ? Gen.Constant(s) : Gen.Choose(0, s.Length - 1).Select(i => s.Remove(i, 1)),
            s => Gen.Choose(0, s.Length).Select(i => s[..i]),
            s => Gen.Constant(s + s));
        // Doubling compounds, so six steps can grow the text to at most 64 times its length.
        return Gen.Choose(1, 6).SelectMany(n => ApplyText(seed, one, n));
    }

    private static Gen<byte[]> Apply(byte[] seed, Gen<Func<byte[], Gen<byte[]>>> one, int n)
    {
        Gen<byte[]> current = Gen.Constant(seed);
        for (int i = 0; i < n; i++)
        {
            // Wraps the generator built so far: draw its bytes, draw an edit, apply it. Nothing
            // runs until FsCheck samples the result.
            current = current.SelectMany(b => one.SelectMany(f => f(b)));
        }

        return current;
    }

    private static Gen<string> ApplyText(string seed, Gen<Func<string, Gen<string>>> one, int n)
    {
        Gen<string> current = Gen.Constant(seed);
        for (int i = 0; i < n; i++)
        {
            current = current.SelectMany(s => one.SelectMany(f => f(s)));
        }

        return current;
    }

    /// <summary>
    /// The inner Max keeps the range valid for an empty array, because this argument is built
    /// before Edit tests the length; the resulting 0 is then not used.
    /// </summary>
    private static Gen<int> Index(byte[] b) => Gen.Choose(0, Math.Max(0, b.Length - 1));

    private static Gen<byte[]> Edit(byte[] b, Gen<int> at, Func<byte[], int, Gen<byte[]>> edit) =>
        b.Length == 0 ? Gen.Constant(b) : at.SelectMany(i => edit(b, i));

    /// <summary>
    /// Flips one bit by XOR, so the byte always changes: 0x05 with bit 1 becomes 0x07.
    /// </summary>
    private static Gen<byte[]> FlipBit(byte[] b) =>
        Edit(b, Index(b), (x, i) => Gen.Choose(0, 7).Select(bit => With(x, i, (byte)(x[i] ^ (1 << bit)))));

    /// <summary>
    /// May draw the value already there, in which case the bytes stay the same.
    /// </summary>
    private static Gen<byte[]> SetInteresting(byte[] b) =>
        Edit(b, Index(b), (x, i) => Gen.Elements(Interesting).Select(v => With(x, i, v)));

    private static Gen<byte[]> SetRandom(byte[] b) =>
        Edit(b, Index(b), (x, i) => Gen.Choose(0, 255).Select(v => With(x, i, (byte)v)));

    /// <summary>
    /// The position may equal the length, which appends. This is the one byte edit that can make an
    /// empty array grow again.
    /// </summary>
    private static Gen<byte[]> Insert(byte[] b) =>
        Gen.Choose(0, b.Length).SelectMany(i => Gen.ArrayOf(Gen.Choose(0, 255).Select(v => (byte)v)).Select(ins => b[..i].Concat(ins).Concat(b[i..]).ToArray()));

    /// <summary>
    /// Removes up to 16 bytes but not past the end: with 10 bytes and i = 7, n lies between 1 and
    /// 3.
    /// </summary>
    private static Gen<byte[]> Delete(byte[] b) =>
        Edit(b, Index(b), (x, i) => Gen.Choose(1, Math.Max(1, Math.Min(16, x.Length - i))).Select(n => x[..i].Concat(x[Math.Min(x.Length, i + n)..]).ToArray()));

    private static Gen<byte[]> Truncate(byte[] b) => Gen.Choose(0, b.Length).Select(n => b[..n]);

    /// <summary>
    /// Repeats the n bytes from i directly after themselves: 1 2 3 4 with i = 1 and n = 2 becomes 1
    /// 2 3 2 3 4.
    /// </summary>
    private static Gen<byte[]> Duplicate(byte[] b) =>
        Edit(b, Index(b), (x, i) => Gen.Choose(1, Math.Max(1, x.Length - i)).Select(n => x[..(i + n)].Concat(x[i..]).ToArray()));

    // A huge or negative 32-bit value where a count or length may sit.
    private static Gen<byte[]> ForgeLength(byte[] b) =>
        b.Length < 4
            ? Gen.Constant(b)
            : Gen.Choose(0, b.Length - 4).SelectMany(i => Gen.Elements(int.MaxValue, int.MinValue, -1, 0x10000000, 0x7FFFFFF0).Select(v =>
            {
                // Overwrites four bytes of a copy, so the length stays the same; i stops at Length
                // - 4 so that the value fits.
                byte[] x = (byte[])b.Clone();
                BitConverter.GetBytes(v).CopyTo(x, i);
                return x;
            }));

    private static byte[] With(byte[] b, int i, byte v)
    {
        byte[] x = (byte[])b.Clone();
        x[i] = v;
        return x;
    }
}
