using System.Text;

namespace VortexRun;

/// <summary>MD5 digests as text, for the profile hash and the leaderboard request hash.</summary>
public static class MD5
{
    /// <summary>MD5 of the text's UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    public static string MD5Sum(string text)
    {
        byte[] digest = System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(digest);
    }
}
