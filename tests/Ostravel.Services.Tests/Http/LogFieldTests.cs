/*
 * Checks that LogField.Escape keeps a request value on one log line, by escaping control
 * characters and line separators, and bounds its length.
 */
using Ostravel.Services.Http;

namespace Ostravel.Services.Tests.Http;

public sealed class LogFieldTests
{
    [Theory]
    [InlineData("yalvo", "yalvo")]
    [InlineData("a\nrequest kind=forged", "a\\nrequest kind=forged")]
    [InlineData("a\r\u001b[2J\u0007\u2028b", "a\\r\\u001b[2J\\u0007\\u2028b")]
    [InlineData("", "")]
    public void Request_values_are_logged_on_one_line_with_control_characters_escaped(string value, string logged)
    {
        Assert.Equal(logged, LogField.Escape(value));
    }

    [Fact]
    public void A_long_value_is_cut_with_its_length_noted()
    {
        var logged = LogField.Escape(new string('p', 5000));

        // The first MaxChars characters are kept, and the note gives the length before the cut,
        // here 5000.
        Assert.Equal(new string('p', LogField.MaxChars) + "… (5000 characters in all)", logged);
    }
}
