using System.Text;

namespace Springform.Reliability.Tests;

/// <summary>
/// Seeded damage to a file's bytes: one to three edits of the kinds a disk, a cut-off write or a
/// hand edit makes. The same seed always gives the same input, so any case can be run again alone.
/// </summary>
internal static class Mutator
{
    // Bytes that mean something to JSON or XML, and some that are not UTF-8 on their own.
    private static readonly byte[] Telling = "{}[]\",:\\<>&;/!-0123456789.eE+ \n\t"u8.ToArray().Concat(new byte[] { 0x00, 0x7F, 0x80, 0xBF, 0xC0, 0xC3, 0xE2, 0xED, 0xF0, 0xF8, 0xFF }).ToArray();

    // Whole values that decode but may not fit where they land.
    private static readonly string[] Values =
    [
        "null", "true", "false", "0", "-1", "2147483648", "-2147483649", "1e39", "-1e309", "NaN", "1.5", "\"\"", "\"x\"",
        "[]", "{}", "[1,2,3,4,5]", "\"\\ud800\"", "\"\\u0000\"", "99999999999999999999", "{\"ref\":\"/Nowhere\"}", "{\"prefab\":\"prefabs/x.prefab.json\"}",
        "{\"asset\":\"../../etc/passwd\"}", "\"#ZZZZZZ\"",
    ];

    public static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            if (bytes.Count == 0)
            {
                bytes.Add(Telling[random.Next(Telling.Length)]);
                continue;
            }
            int at = random.Next(bytes.Count);
            switch (random.Next(8))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes[at] = Telling[random.Next(Telling.Length)]; break;
                case 3: bytes.Insert(at, Telling[random.Next(Telling.Length)]); break;
                case 4: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16))); break;
                case 5: bytes.RemoveRange(at, bytes.Count - at); break; // cut off, as a write that stopped
                case 6:
                {
                    // A slice of the file copied elsewhere (a block written in the wrong place).
                    int from = random.Next(bytes.Count);
                    int length = Math.Min(bytes.Count - from, 1 + random.Next(64));
                    bytes.InsertRange(at, bytes.GetRange(from, length));
                    break;
                }
                default:
                    ReplaceValue(bytes, at, Values[random.Next(Values.Length)]);
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>Replaces the value after the next ':' (or the next number or string) from <paramref name="at"/>.</summary>
    private static void ReplaceValue(List<byte> bytes, int at, string value)
    {
        int colon = bytes.IndexOf((byte)':', at);
        if (colon < 0) colon = bytes.IndexOf((byte)':');
        if (colon < 0) return;
        int start = colon + 1;
        while (start < bytes.Count && bytes[start] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') start++;
        int end = start;
        if (end < bytes.Count && bytes[end] == '"')
        {
            end++;
            while (end < bytes.Count && bytes[end] != '"') end += bytes[end] == '\\' ? 2 : 1;
            end = Math.Min(bytes.Count, end + 1);
        }
        else
        {
            while (end < bytes.Count && bytes[end] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)'\n')) end++;
        }
        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.UTF8.GetBytes(value));
    }
}
