using System.Security.Cryptography;
using System.Text;

/// <summary>Text digests for comparing texts without keeping them.</summary>
public static class MD5HashControl
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes, 32 lower-case hexadecimal digits.</summary>
    public static string GetMd5Hash(MD5 md5Hash, string input)
    {
        byte[] data = md5Hash.ComputeHash(Encoding.UTF8.GetBytes(input ?? string.Empty));
        var sb = new StringBuilder(data.Length * 2);
        foreach (byte b in data)
        {
            sb.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }

    public static bool VerifyMd5Hash(MD5 md5Hash, string input, string hash) =>
        StringComparer.OrdinalIgnoreCase.Compare(GetMd5Hash(md5Hash, input), hash ?? string.Empty) == 0;

    public static bool IsVerifyMD5Hash(string text1, string text2)
    {
        using MD5 md5 = MD5.Create();
        return GetMd5Hash(md5, text1) == GetMd5Hash(md5, text2);
    }
}
