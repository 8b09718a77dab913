using Kirvane.Engine.Services;
using Xunit;

namespace Kirvane.Engine.Tests.Services;

public sealed class StorePageOpenerTests
{
    [Theory]
    [InlineData("https://kirvane.example/store", true)]
    [InlineData("http://kirvane.example/store?id=1&x=2", true)]
    [InlineData("  https://kirvane.example/  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://user:secret@kirvane.example/", false)]
    [InlineData("kirvane.example/store", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAConfiguredHttpAddressIsOpenedAsOneArgumentWithoutAShell(string? configured, bool opens)
    {
        var calls = new List<(string Program, string[] Args)>();
        var opener = new StorePageOpener(configured, (p, a) =>
        {
            calls.Add((p, a));
            return true;
        });

        Assert.Equal(opens, opener.OpenStorePage());
        if (!opens)
        {
            Assert.Empty(calls);
            return;
        }

        var (program, args) = Assert.Single(calls);
        Assert.DoesNotContain("sh", Path.GetFileNameWithoutExtension(program));
        Assert.Equal(opener.Uri!.AbsoluteUri, args[^1]);
        Assert.StartsWith("http", args[^1]);
    }
}
