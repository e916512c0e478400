// Two data asset types sharing a short name, for the ambiguity check.
namespace Derrick.Tests.DataAssets.North
{
    public sealed class Twin : DataAsset
    {
    }
}

namespace Derrick.Tests.DataAssets.South
{
    public sealed class Twin : DataAsset
    {
    }
}
