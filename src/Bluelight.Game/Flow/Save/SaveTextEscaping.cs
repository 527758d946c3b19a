using System.Text;

namespace Bluelight.Game.Flow.Save;

/// <summary>URL-style escaping of the scrambled text so it stores as plain ASCII.</summary>
internal static class SaveTextEscaping
{
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
    private const string HexDigits = "0123456789abcdef";

    // Lone surrogates cannot round-trip through UTF-8; fail instead of storing a changed text.
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static string Escape(string text)
    {
        byte[] bytes = StrictUtf8.GetBytes(text);
        var escaped = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else if (b < 0x20 || b > 0x7E || Reserved.Contains((char)b))
            {
                escaped.Append('%').Append(HexDigits[b >> 4]).Append(HexDigits[b & 0xF]);
            }
            else
            {
                escaped.Append((char)b);
            }
        }
        return escaped.ToString();
    }

    /// <summary>
    /// "+" becomes a space and "%" with two hex digits that byte; a "%" without two
    /// digits after it is kept as it is.
    /// </summary>
    public static string Unescape(string text)
    {
        // Working on the UTF-8 bytes keeps any raw non-ASCII characters intact; the
        // escape characters are ASCII and never occur inside a multi-byte sequence.
        byte[] input = Encoding.UTF8.GetBytes(text);
        var output = new byte[input.Length];
        int length = 0;
        for (int i = 0; i < input.Length; i++)
        {
            byte b = input[i];
            if (b == (byte)'+')
            {
                output[length++] = (byte)' ';
            }
            else if (b == (byte)'%' && i + 2 < input.Length && HexValue(input[i + 1]) is int high && HexValue(input[i + 2]) is int low)
            {
                output[length++] = (byte)((high << 4) | low);
                i += 2;
            }
            else
            {
                output[length++] = b;
            }
        }
        return Encoding.UTF8.GetString(output, 0, length);
    }

    private static int? HexValue(byte c)
    {
        return c switch
        {
            >= (byte)'0' and <= (byte)'9' => c - '0',
            >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
            >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
            _ => null,
        };
    }
}
