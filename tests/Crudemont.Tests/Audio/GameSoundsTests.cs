/*
 * Plays one headless game through the start tap, the workers, the pump, the truck's payment and a
 * city purchase, comparing the sound requests after each step. The steps share one game, so their
 * order matters: the workers fill the pump, its barrels load the truck, and the payment precedes
 * the purchase. `Requested` reads the running totals from `SoundEffects`, while the local `Expect`
 * keeps the expected totals in `heard` and compares both whole. A clip requested at the wrong
 * moment therefore fails the next comparison, even if that step names other clips.
 */
using Crudemont.Authoring;
using Crudemont.Tests.Field;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using static Crudemont.Tests.Field.FieldParts;

namespace Crudemont.Tests.Audio;

/// <summary>The real field played headless through its tutorial: each moment asks for its own clip, and only it.</summary>
public sealed class GameSoundsTests : DataDirectoryTest
{
    [Fact]
    public void Playing_the_tutorial_asks_for_each_moment_s_clip_and_a_payment_s_coins_are_capped_by_their_voices()
    {
        GameSoundSet sounds = null!;
        // One voice for the coins, so the payment's burst outruns it.
        using var game = new FieldPlayer(data.Path, beforeStart: () =>
        {
            // `sounds` is null until this callback runs during construction of the player, so
            // nothing may read it earlier.
            sounds = Assets.Load<GameSoundSet>(GameSounds.SoundSetPath)!;
            sounds.coinLanded!.MaxVoices = 1;
        });
        var heard = new Dictionary<string, int>();
        // What each step adds to what was heard before it; nothing else may have sounded.
        void Expect(params (string Moment, int Count)[] added)
        {
            foreach (var (moment, count) in added)
            {
                // Overwrites instead of adding, so callers pass the total since the start: the
                // second click is given as 2, not 1. Moments left unnamed keep their earlier
                // total.
                heard[moment] = count;
            }
            Assert.Equal(heard, Requested(sounds));
        }

        Assert.Empty(Requested(sounds));
        game.TapToPlay();
        Expect(("click", 1));

        var waiting = SceneObject.FindComponents<OilWorker>();
        foreach (var worker in waiting)
        {
            game.WalkTo(worker.Transform.Position, within: 0.8f);
            game.WaitFor(() => worker.hasBeenCollectByPleyer, 2f, "a waiting worker was not collected");
        }
        Expect(("worker", waiting.Length));

        var pump = SceneObject.FindComponent<OilMachine>()!;
        game.Go(Zone(pump, Tags.Worker).Transform.Position);
        game.WaitFor(() => pump.GetWorkersCount() == waiting.Length, 15f, "the workers did not go into the pump");
        game.Go(Zone(pump, Tags.Player).Transform.Position);
        game.WaitFor(() => game.Player.Barrels.Count == 6, 20f, "the player did not collect six barrels");
        Expect(("pickup", 6));

        var truck = PetrolTruck();
        var money = Assets.Load<Currency>(FieldContent.Money)!;
        int before = money.CurrentValue;
        game.Go(TruckStation.PadPlaceOf(truck));
        game.WaitFor(() => money.CurrentValue == before + 3 * truck.cashPerBarrel, 8f, "the truck did not pay its load");
        int coins = SoundEffects.Requested(sounds.coinLanded!);
        // Also guards the range below: with a single coin it would run from 1 to 0 and could not
        // hold.
        Assert.True(coins > 1, $"the payment landed only {coins} coins");
        // Requests and started sounds are counted apart. With 5 coins, 1 to 4 may start, so at
        // least one request must have been dropped by the voice limit.
        Assert.InRange(SoundEffects.Started(sounds.coinLanded!), 1, coins - 1);
        Expect(("drop", 3), ("truck", 1), ("coin", coins));

        var portal = CityPortal.Instance!;
        game.Go(portal.Transform.Position);
        game.Host.RunSeconds(0.2f);
        game.Click(portal.cityUpgradeUI!.btUpgrade!);
        // The coin total stays as read after the payment, so a coin landing later would fail here.
        Expect(("click", 2), ("purchase", 1));
        Assert.Empty(log.Problems);
    }

    private static Dictionary<string, int> Requested(GameSoundSet sounds)
    {
        var counts = new Dictionary<string, int>
        {
            ["pickup"] = SoundEffects.Requested(sounds.barrelPickedUp!),
            ["drop"] = SoundEffects.Requested(sounds.barrelHandedOver!),
            ["coin"] = SoundEffects.Requested(sounds.coinLanded!),
            ["purchase"] = SoundEffects.Requested(sounds.purchase!),
            ["worker"] = SoundEffects.Requested(sounds.workerJoined!),
            ["truck"] = SoundEffects.Requested(sounds.truckLeft!),
            ["click"] = SoundEffects.Requested(sounds.buttonClicked!),
        };
        // Moments not reached yet are left out of the expectation, and must not have sounded either.
        foreach (var silent in counts.Where(pair => pair.Value == 0).Select(pair => pair.Key).ToList())
        {
            // A key with count 0 differs from a missing key when dictionaries are compared, so a
            // zero left in would fail the match with `heard`.
            counts.Remove(silent);
        }
        return counts;
    }
}
