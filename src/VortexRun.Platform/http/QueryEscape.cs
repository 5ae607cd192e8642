using System.Text;

namespace VortexRun.Platform;

/// <summary>
/// Escapes a text for a URL query: UTF-8 bytes, a space as "+", control and non-ASCII bytes and the
/// characters that mean something in a URL as "%" and two lowercase hex digits, the rest unchanged.
/// </summary>
public static class QueryEscape
{
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
    private const string Hex = "0123456789abcdef";

    public static string Escape(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (b == 0x20) sb.Append('+');
            else if (b < 0x20 || b > 0x7E || Reserved.IndexOf((char)b) >= 0)
                sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 15]);
            else sb.Append((char)b);
        }
        return sb.ToString();
    }
}
