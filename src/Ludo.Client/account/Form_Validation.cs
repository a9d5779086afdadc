using System.Text.RegularExpressions;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Text checks shared by the name change, the feedback form and the chat inputs.</summary>
public sealed partial class Form_Validation : SingletonComponent<Form_Validation>
{
    // Characters a display name must not contain; the search is not anchored.
    [GeneratedRegex("[!#$%&'*+/=?^`{|}~]", RegexOptions.CultureInvariant)]
    private static partial Regex NameSymbols();

    // Found anywhere in the text, letter case as given. Non-backtracking: the domain part's nested
    // repetition would otherwise take time polynomial in the length of a hostile input.
    private static readonly Regex EmailPattern = new(
        "[a-z0-9!#$%&'*+/=?^_`{|}~-]+(?:\\.[a-z0-9!#$%&'*+/=?^_`{|}~-]+)*@(?:[a-z0-9](?:[a-z0-9-]*[a-z0-9])?\\.)+[a-z0-9](?:[a-z0-9-]*[a-z0-9])?",
        RegexOptions.CultureInvariant | RegexOptions.NonBacktracking);

    // Spelled out in both cases rather than matched ignoring case: case folding would let look-alikes
    // such as the Kelvin sign (U+212A) pass as the letter k.
    [GeneratedRegex("[^a-zA-Z0-9 ]+", RegexOptions.CultureInvariant)]
    private static partial Regex NotLetterDigitOrBlank();

    /// <summary>True when <paramref name="nm"/> contains a symbol a name may not have (such a name is refused).</summary>
    public static bool isValidName(string? nm) => !string.IsNullOrEmpty(nm) && NameSymbols().IsMatch(nm);

    /// <summary>True when some part of <paramref name="email"/> looks like an e-mail address.</summary>
    public static bool isValidEmail(string? email) => !string.IsNullOrEmpty(email) && EmailPattern.IsMatch(email);

    /// <summary>The text with every character other than a-z, A-Z, 0-9 and the blank removed.</summary>
    public static string HasSpecialCharacter(string? s) => string.IsNullOrEmpty(s) ? "" : NotLetterDigitOrBlank().Replace(s, "");
}
