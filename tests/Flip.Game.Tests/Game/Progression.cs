using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Tests.Board;

namespace Flip.Game.Tests.Game;

/// <summary>Steps of the progression a player goes through, shared by the skin, gift and IQ scene tests.</summary>
public static class Progression
{
    /// <summary>Owns the skins given, by their "has" keys, with the shop opened before.</summary>
    public static KeyValuePair<string, string>[] Owning(params TypesID[] skins) =>
        [new("hasSkin", "2"), .. skins.Select(s => new KeyValuePair<string, string>("has" + s, "1"))];

    /// <summary>Every skin owned.</summary>
    public static KeyValuePair<string, string>[] OwningAll() => Owning(Enum.GetValues<TypesID>().Where(s => s != TypesID.Default).ToArray());

    /// <summary>Plays the special level on a board of two rolls and waits until the success panel offers what follows.</summary>
    public static void WinSpecialLevel(PlayingScene scene)
    {
        Assert.True(scene.Game.isSpecialLevel, "the level is special");
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4)], goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        scene.Box.isFirstTurn = true;
        scene.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
        Assert.True(scene.Host.RunUntil(() => scene.Game.ChallengeSuccessUI!.activeSelf, 4), "the success panel shows");
        Assert.True(scene.Host.RunUntil(() => scene.Game.OpenGiftBtn!.gameObject.activeSelf || scene.Game.UnlockIQUI!.activeSelf, 2));
    }

    /// <summary>Presses a button that must be shown.</summary>
    public static void Press(this PlayingScene scene, string name)
    {
        Assert.True(scene.Host.Click(name), $"{name} is shown and pressable");
        scene.Host.Step();
    }

    public static bool Shown(this PlayingScene scene, string name) => scene.Host.World.Find(name) is { activeInHierarchy: true };

    /// <summary>Records the names of the sounds asked for while it is alive.</summary>
    public sealed class SoundLog : IDisposable
    {
        public List<string> Clips { get; } = new();

        public SoundLog() => Flip.Game.Services.SoundEvents.Requested += Add;

        private void Add(AudioClip clip, float volume) => Clips.Add(clip.name);

        public void Dispose() => Flip.Game.Services.SoundEvents.Requested -= Add;
    }
}
