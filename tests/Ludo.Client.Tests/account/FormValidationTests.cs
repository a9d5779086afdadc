/*
 * Pins three text checks from the account forms: one strips characters from a string, two answer
 * true or false. Each test makes a single static call, so there is no client to boot, no shared
 * state and no order to keep.
 */
using Ludo.Client;

namespace Ludo.Client.Tests.Account;

public class FormValidationTests
{
    /// <summary>
    /// Unwanted characters are dropped without a replacement or a trim, so "नमस्ते friend" keeps
    /// its leading blank.
    /// </summary>
    [Theory]
    [InlineData("Hi! 5 ok?", "Hi 5 ok")]
    [InlineData("Ravi_Kumar@home", "RaviKumarhome")]
    [InlineData("नमस्ते friend", " friend")]
    [InlineData("ÄÖÜ abc", " abc")]
    [InlineData("plain text 123", "plain text 123")]
    [InlineData("", "")]
    public void HasSpecialCharacter_keeps_only_ascii_letters_digits_and_blanks(string input, string expected)
    {
        Assert.Equal(expected, Form_Validation.HasSpecialCharacter(input));
    }

    [Fact]
    public void HasSpecialCharacter_does_not_treat_the_kelvin_sign_as_a_letter()
    {
        // Under case folding U+212A matches 'k'; the check must stay on plain ASCII letters.
        Assert.Equal("ok", Form_Validation.HasSpecialCharacter("o\u212Ak"));
    }

    /// <summary>
    /// The answer runs against the method's name: true marks a bad name, and an empty name gives
    /// false.
    /// </summary>
    [Theory]
    [InlineData("Ravi#1", true)]
    [InlineData("a{b", true)]
    [InlineData("pipe|name", true)]
    [InlineData("back`tick", true)]
    [InlineData("Ravi_Kumar", false)]
    [InlineData("Ravi Kumar", false)]
    [InlineData("dot.and-dash", false)]
    [InlineData("", false)]
    public void IsValidName_is_true_when_the_name_has_a_forbidden_symbol(string name, bool hasSymbol)
    {
        Assert.Equal(hasSymbol, Form_Validation.isValidName(name));
    }

    /// <summary>
    /// The address may sit inside other text, but its domain needs a dot, so "player@localhost"
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("write to player.one+ludo@mail.example.in please", true)]
    [InlineData("Player@Example.com", false)] // the pattern is lower case and case-sensitive
    [InlineData("player@localhost", false)]
    [InlineData("no at sign", false)]
    [InlineData("", false)]
    public void IsValidEmail_finds_an_address_anywhere_in_the_text(string text, bool expected)
    {
        Assert.Equal(expected, Form_Validation.isValidEmail(text));
    }
}
