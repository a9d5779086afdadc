namespace Ludo.Client;

/// <summary>Constants shared by every reply reader.</summary>
public static class BasicStuff
{
    /// <summary>The characters trimmed from both ends of a JSON value's text: the double quote alone.</summary>
    public static readonly char[] trim_char_arry = { '"' };
}
