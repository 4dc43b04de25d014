/*
 * Checks that an address reaches the opener program as a single argument, and that other kinds of
 * text are refused before anything is opened.
 */
namespace Dustline.Desktop.Tests.Program;

public class DesktopLinkOpenerTests
{
    [Theory]
    [InlineData("https://example.com/game?id=com.dustline.game")]
    [InlineData("https://example.com/a b;$(reboot)`x`|&")]
    [InlineData("market://details?id=com.dustline.game")]
    public void The_address_is_one_argument_of_the_opener_and_no_shell_is_involved(string address)
    {
        var info = DesktopLinkOpener.StartInfo(address);
        Assert.Equal(DesktopLinkOpener.OpenerProgram, info.FileName);
        Assert.False(info.UseShellExecute);
        // Characters such as ; and $( would mean something to a shell; here the address must
        // arrive unchanged as one list entry.
        Assert.Equal([address], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// The empty string is refused like a wrong scheme.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void Anything_but_a_web_or_store_address_is_refused(string address)
    {
        Assert.Throws<ArgumentException>(() => new DesktopLinkOpener().Open(address));
    }
}
