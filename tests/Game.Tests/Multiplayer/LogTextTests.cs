using Game.Multiplayer;

namespace Game.Tests.Multiplayer;

public sealed class LogTextTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("João da Silva", "João da Silva")]
    [InlineData("Ana 🚚", "Ana 🚚")]
    [InlineData("Ana\n[NET AUTENTICATOR] forjado", @"Ana\u000A[NET AUTENTICATOR] forjado")]
    [InlineData("Ana\r\u2028\u2029", @"Ana\u000D\u2028\u2029")]
    [InlineData("a\\u000Ab", @"a\\u000Ab")]
    [InlineData("\u202Eana", @"\u202Eana")]
    [InlineData("tag\U000E0041", @"tag\uDB40\uDC41")]
    public void PlayerTextStaysOnOneVisibleLine(string? text, string logged) => Assert.Equal(logged, LogText.Escape(text));

    /// <summary>
    /// Attribute strings are stored as UTF-8, which cannot hold a lone surrogate, so this value is
    /// built in the body.
    /// </summary>
    [Fact]
    public void ALoneSurrogateIsWrittenAsItsNumber() => Assert.Equal(@"x\uDC00y", LogText.Escape("x" + (char)0xDC00 + "y"));
}
