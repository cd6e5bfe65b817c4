using Engine;

// Two components with one short name: data must name them in full.
namespace Tests.Content.Left
{
    public sealed class ContentTwin : Component { }
}

namespace Tests.Content.Right
{
    public sealed class ContentTwin : Component { public int side = 2; }
}
