using Engine;
using OrvoWorks.Content;

namespace Game.Tests;

/// <summary>A game test with a headless engine running the game's content.</summary>
public abstract class SceneTestBase : GameTestBase
{
    protected SceneTestBase()
    {
        Host = new HeadlessHost(DataFolder);
        GameContent.Register();
    }

    protected HeadlessHost Host { get; }

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }
}
