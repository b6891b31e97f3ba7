/*
 * Hands addresses to Application.OpenURL while a recording delegate acts as the opener, then
 * checks the returned value and what the opener was given.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Tests.Loop;

/// <summary>Opening an address: only web addresses reach the opener, and its answer comes back to the caller.</summary>
public class OpenUrlTests
{
    [Theory]
    [InlineData("https://example.com/a b", true, true, "https://example.com/a%20b")]
    [InlineData("https://example.com/", false, false, "https://example.com/")]
    [InlineData("https://example.com/", null, false, null)]
    [InlineData("fb://page/1", true, false, null)]
    [InlineData("file:///etc/passwd", true, false, null)]
    [InlineData("not an address", true, false, null)]
    public void OnlyWebAddressesAreOpenedAndTheOpenersAnswerIsReturned(string url, bool? opens, bool result, string? handed)
    {
        using var host = new HeadlessHost();
        var given = new List<string>();
        // With opens null the runtime gets no opener, and the call must then return false.
        if (opens != null)
        {
            host.runtime.urlOpener = u =>
            {
                given.Add(u);
                return opens.Value;
            };
        }

        Assert.Equal(result, Application.OpenURL(url));
        // A null handed means that the opener was not called. The first row shows that it receives
        // the escaped form, with the space as %20.
        Assert.Equal(handed == null ? [] : [handed], given);
    }
}
