using Crudemont.Authoring;
using Crudemont.Tests.Support;
using Derrick;

namespace Crudemont.Tests;

public sealed class ShippedContentTests
{
    [Fact]
    public void Every_shipped_data_asset_loads_without_content_errors()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data, App.ContentRoot);
        FieldTemplates.Register();

        Assert.Empty(Assets.ValidateAll());
    }
}
