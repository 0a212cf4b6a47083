/*
 * Pins down how a browsing index wraps: -4 over 3 entries gives 2, since -4 + 6 = 2, and a count
 * of zero gives 0.
 */
using Game.Garage;

namespace Game.Tests.Garage.Selectors;

public sealed class SelectorIndexTests
{
    // index, count, wrapped
    [Theory]
    [InlineData(-1, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(1, 3, 1)]
    [InlineData(-4, 3, 2)]
    [InlineData(7, 3, 1)]
    [InlineData(-1, 1, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(1, 0, 0)]
    public void BrowsingWrapsIntoTheListAndAnEmptyListStaysAtZero(int index, int count, int wrapped) =>
        Assert.Equal(wrapped, SelectorIndex.Wrap(index, count));
}
