using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// A hosted test with the battle scene at hand: a logged-in user with a device id, the game's scenes and
/// templates registered, the fixture master data when asked for, and the catalogue either held (each load finishes on command) or the built-in content
/// (every load finishes at once).
/// </summary>
public abstract class BattleFixture : HostedTest, IDisposable
{
    public const string DEVICE = "dev1";

    private protected BattleFixture(bool held, bool master = false)
    {
        if (master)
            UserModel.FixtureMaster.Load();
        if (held)
            AssetLoader.Catalogue = Catalogue = new HeldCatalogue();
        ScreenRegistry.RegisterAll();
        User.Create().SetDeviceID(DEVICE);
    }

    internal HeldCatalogue? Catalogue { get; }

    /// <summary>The master data loaded for the test goes with it, so the next test starts without it.</summary>
    public new void Dispose()
    {
        MasterDB.Reset();
        base.Dispose();
    }

    /// <summary>The battle scene built into the active scene; its start begins on the next frame.</summary>
    protected BattleBehaviour Build()
    {
        BattleScene.Build(SceneManager.ActiveScene);
        return SceneObject.FindAllOfType<BattleBehaviour>().Single();
    }

    /// <summary>
    /// The battle scene with its preload done and an empty phase queue: the opening's own phases (story, background,
    /// team) are taken off the queue as soon as they are queued, so the test drives phases and units by hand.
    /// </summary>
    protected BattleBehaviour Started()
    {
        var battle = Build();
        Assert.True(Host.RunUntil(() => battle.phaseQueue.Count > 0, 10), "the opening phases were not queued");
        battle.ClearBattlePhases();
        battle.comicBehaviour?.Owner.SetActive(false);
        if (Catalogue != null)
        {
            Assert.True(Host.RunUntil(() => Catalogue.TemplateLoads.Count >= 41, 10), "the bank did not ask for its templates");
            Catalogue.ReleaseAll();
        }
        Assert.True(Host.RunUntil(() => battle.Enabled && battle.battleBank.IsPreloaded && battle.phaseQueue.Count == 0, 10),
            "the preload did not finish");
        return battle;
    }
}
