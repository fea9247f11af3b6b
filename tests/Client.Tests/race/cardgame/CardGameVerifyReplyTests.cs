/*
 * Plays the end of a card game whose verify call comes back unreadable. GarbledFunctions replaces
 * the cloud functions and answers with broken text, while DataRecorder sits in front of the
 * harness's data service and notes what is read. The test boots normally, swaps both services in,
 * resumes a one-attempt game that is already busted, and claims. It then checks that the game
 * closed and that the user data was asked for again.
 */
using System.Reflection;

namespace Pitwall.Client.Tests.Race.CardGame;

/// <summary>A verify reply the client cannot read: the game still ends, and the granted totals are read back rather than lost.</summary>
public sealed class CardGameVerifyReplyTests
{
    /// <summary>Answers every call at once with a text no record reads; notes the calls and hands out the game data it is given.</summary>
    private sealed class GarbledFunctions : ICloudFunctionsService
    {
        public readonly List<string> Called = new();

        public void OnStart() { }

        public void OnRestart() { }

        public void ExecuteCloudFunction(string function, bool isUrl, object? data, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
            Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData)
        {
            Called.Add(function);
            // The answer goes through onComplete and not onError: the call itself succeeds and
            // only its text is useless, which is the path under test. It runs before
            // ExecuteCloudFunction returns.
            onComplete?.Invoke(new CloudFunctions.ExecutedFunctionResult { FunctionResult = "{not json" });
        }

        public bool TryDeserializeCloudFunctionResult<T>(CloudFunctions.ExecutedFunctionResult response, out T? value)
        {
            // Returning false with a default value tells the caller that the reply could not be
            // read, without throwing.
            value = default;
            return false;
        }
    }

    /// <summary>Passes every data call on to the harness's own service, noting the user-data reads.</summary>
    public class DataRecorder : DispatchProxy
    {
        /// <summary>
        /// Has to be set before the first call through the proxy, because DispatchProxy creates the
        /// object itself and takes no constructor arguments.
        /// </summary>
        public ICloudData? Inner;
        public readonly List<CloudData.GetUserDataRequest> Reads = new();

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            if (targetMethod?.Name == nameof(ICloudData.GetUserData) && args?[0] is CloudData.GetUserDataRequest request)
                Reads.Add(request);
            // Calls through reflection, so an exception from the inner service arrives wrapped in
            // a TargetInvocationException.
            return targetMethod?.Invoke(Inner, args);
        }
    }

    [Fact]
    public void An_unreadable_verify_reply_ends_the_game_and_asks_for_the_totals_again()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        var race = new SeasonsData.RaceData { SeasonID = "S1", GlobalID = 4 };
        // The three cards add up to 10 + 10 + 5 = 25, past the bust. The only bonus waits at index
        // 9, beyond the three draws.
        var game = new UserData.PitstopGameData
        {
            Active = true, TotalCardsDrawnCount = 3,
            Decks = [new() { Cards = [10, 10, 5] }],
            Attempts = [new() { LastDrawnCardIndex = 2 }],
            QueuedBonuses = [new() { Index = 9, Reward = new RewardData { Type = RewardType.Energy, Amount = 5 } }],
        };
        var minigames = new UserData.MinigamesData();
        string key = CardGameScreen.GameKey(0, race.GlobalID);
        minigames.CardMiniGame[key] = game;
        typeof(UserData).GetField("m_MinigamesData", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Game.instance!.UserData, minigames);
        // With a single attempt, ending it ends the game and leads straight to the result.
        typeof(TitleData).GetField("m_CardGameData", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Game.instance!.TitleData, new CardGameBalance { Attempts = 1 });
        var functions = new GarbledFunctions();
        CloudFunctions.service = functions;
        ICloudData proxy = DispatchProxy.Create<ICloudData, DataRecorder>();
        // The created object both implements ICloudData and derives from DataRecorder, so the same
        // instance serves as the service and as the record of reads.
        var recorder = (DataRecorder)(object)proxy;
        // The real service is taken before the proxy replaces it; the other way round the proxy
        // would call itself without end. Being swapped in after the boot, it notes only the reads
        // made from here on.
        recorder.Inner = CloudData.service;
        CloudData.service = proxy;

        h.UI.GetScreen<CardGameScreen>(s => s.StartGame(race));
        h.Driver.RunUntilReal(() => h.UI.currentScreen is CardGameScreen { isUIActive: true } && !h.UI.isScreenFadeActive, TimeSpan.FromSeconds(60));
        var screen = (CardGameScreen)h.UI.currentScreen!;
        // The resumed attempt stands busted at 25; ending it shows the result.
        Assert.True(screen.busted);
        screen.m_BustButton!.Click();
        Assert.True(screen.resultShown);
        screen.m_ClaimRewardsButton!.Click();
        h.Frames(3);

        Assert.Contains(functions.Called, f => f.Contains(CardGameScreen.VERIFY_RESULT, StringComparison.Ordinal));
        // This is the very object planted above, so the screen must have closed the game on the
        // stored record and not on a copy.
        Assert.False(game.Active);
        // The reply gave no totals, so a fresh read of the game data is what brings them to the
        // client.
        Assert.Contains(recorder.Reads, r => r.Keys.Contains(UserData.GAME_DATA));
        Assert.IsNotType<CardGameScreen>(h.UI.currentScreen);
    }
}
