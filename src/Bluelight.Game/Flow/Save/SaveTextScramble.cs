namespace Bluelight.Game.Flow.Save;

/// <summary>
/// The repeating-key scramble over the Base64 text. It is its own inverse. Long texts are
/// only touched at every step-th position, which keeps the work bounded by the limit.
/// </summary>
internal static class SaveTextScramble
{
    public static string Apply(string text, string key, int iterationLimit)
    {
        int n = text.Length;
        if (n == 0 || key.Length == 0)
        {
            // Nothing to mix with: an empty key leaves the text as it is.
            return text;
        }

        int step = n < iterationLimit || iterationLimit <= 0 ? 1 : n / iterationLimit;
        int count = n / step;
        return string.Create(n, (text, key, step, count), static (chars, state) =>
        {
            state.text.AsSpan().CopyTo(chars);
            for (int k = 0; k < state.count; k++)
            {
                int p = k * state.step;
                chars[p] = (char)(chars[p] ^ state.key[p % state.key.Length]);
            }
        });
    }
}
