using Dockside.Engine;

namespace Dockside;

/// <summary>The product the tests set their hosts up for: the game's own.</summary>
internal static class TestProduct
{
    public static ProductInfo Info => GameProduct.Info;
}
