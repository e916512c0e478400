/*
 * Opens a runtime on the game's own content folder and expects App.CheckContent to return no
 * problems.
 */
using Derrick;

namespace Crudemont.Tests;

public sealed class ShippedContentTests
{
    [Fact]
    public void Every_shipped_data_asset_loads_without_content_errors_and_every_required_one_is_there()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data, App.ContentRoot);

        Assert.Empty(App.CheckContent());
    }
}
