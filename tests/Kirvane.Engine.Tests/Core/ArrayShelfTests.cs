/*
 * Checks that ArrayShelf hands given arrays out again by exact length and holds no more than its
 * limit.
 */
using Kirvane.Engine.Core;
using Xunit;

namespace Kirvane.Engine.Tests.Core;

public class ArrayShelfTests
{
    [Fact]
    public void GivesBackOnlyExactLengthsAndKeepsNoMoreThanItsLimit()
    {
        var shelf = new ArrayShelf<int>(2);
        var a = shelf.Take(8);
        var b = shelf.Take(8);
        var c = shelf.Take(8);
        shelf.Give(a);
        shelf.Give(b);
        shelf.Give(c); // over the limit: dropped

        Assert.NotSame(a, shelf.Take(4));
        Assert.Equal(4, shelf.Take(4).Length);
        // Both kept arrays must come back, in either order; the third Take(8) then finds none left
        // and gets a new one.
        var first = shelf.Take(8);
        var second = shelf.Take(8);
        Assert.True((first == a && second == b) || (first == b && second == a));
        Assert.NotSame(c, shelf.Take(8));
        Assert.Empty(shelf.Take(0));
    }
}
