/*
 * Normalises what players type into account requests and creates the codes, tokens and ids that
 * AccountService stores or hands out. The normalisers return null for input they refuse. Codes and
 * tokens are stored as hashes: a code is checked by hashing the guess with its stored salt, a
 * token by looking up its hash.
 */
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Server.Accounts;

/// <summary>Checks and secrets of the account requests.</summary>
public static class AccountRules
{
    /// <summary>A mobile number is exactly ten digits (spaces and a leading +91 or 0 are tolerated).</summary>
    public static string? NormalizeMobile(string? input)
    {
        if (string.IsNullOrWhiteSpace(input))
            return null;
        var digits = new StringBuilder(input.Length);
        foreach (char ch in input)
        {
            if (char.IsAsciiDigit(ch))
                digits.Append(ch);
            else if (ch is not (' ' or '-' or '+'))
                return null;
        }
        string d = digits.ToString();
        // The prefix is cut by total length, so a ten-digit number that itself begins with 91
        // stays whole.
        if (d.Length == 12 && d.StartsWith("91", StringComparison.Ordinal))
            d = d[2..];
        else if (d.Length == 11 && d[0] == '0')
            d = d[1..];
        return d.Length == 10 ? d : null;
    }

    /// <summary>A display name: 5 to 30 characters: letters (with their combining marks), digits, blanks, '_', '.' and '-'.</summary>
    public static string? NormalizeName(string? input)
    {
        if (input is null)
            return null;
        // Trims the ends and shrinks runs of blanks to one before the length check, so padding
        // cannot make a short name long enough.
        string name = string.Join(' ', input.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (name.Length is < 5 or > 30)
            return null;
        foreach (char ch in name)
        {
            // Combining marks, such as the vowel signs of Indic scripts, are not letters to
            // IsLetterOrDigit and need their own test.
            var category = char.GetUnicodeCategory(ch);
            bool allowed = char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '.' or '-' ||
                           category is System.Globalization.UnicodeCategory.NonSpacingMark
                               or System.Globalization.UnicodeCategory.SpacingCombiningMark;
            if (!allowed)
                return null;
        }
        return name;
    }

    public static string NewCode(int length)
    {
        // The upper bound is exclusive: length 4 draws 0 to 9999, and 7 becomes "0007". The length
        // may be at most 9, as 10^10 does not fit an int.
        int max = (int)Math.Pow(10, length);
        return RandomNumberGenerator.GetInt32(0, max).ToString("D" + length, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string NewSalt() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    public static string HashCode(string salt, string code) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":" + code)));

    public static bool CodeMatches(string salt, string expectedHash, string code)
    {
        var actual = Encoding.ASCII.GetBytes(HashCode(salt, code));
        var expected = Encoding.ASCII.GetBytes(expectedHash);
        // The comparison time does not depend on where the hashes differ. Hashes of unequal length
        // simply do not match.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// Unsalted, unlike a code's hash, because the session is found by this value; the token's 32
    /// random bytes make up for it.
    /// </summary>
    public static string HashToken(string token) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Ids in the 24 hex digit form clients already know from document stores.</summary>
    public static string NewUserId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    public static string NewSessionId() => Base64Url(RandomNumberGenerator.GetBytes(12));

    public static string NewReferralCode()
    {
        // Leaves out I, O, 0 and 1, which are easily confused. Uniqueness is up to the caller,
        // which draws again when a code is taken.
        const string alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        Span<char> code = stackalloc char[8];
        for (int i = 0; i < code.Length; i++)
            code[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return new string(code);
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
