/*
 * Checks that BornGoldMove.DestroyObj pays out at once, adding GoldMultiple to GoldCount and
 * updating the label, and removes the coin only after its clip's length.
 */
using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

[Collection(StorageCollection.Name)]
public sealed class BornGoldMoveTests
{
    [Fact]
    public void A_collected_coin_adds_the_multiple_shows_the_count_and_goes_when_its_clip_would_end()
    {
        // These totals are static, so they are put back in the finally block.
        int gold = MyData.GoldCount, multiple = MyData.GoldMultiple;
        try
        {
            MyData.GoldCount = 1190;
            MyData.GoldMultiple = 10;
            using var host = new HeadlessHost();
            var label = new GameObject("GoldCount").AddComponent<Text>();
            var coin = new GameObject("Gold").AddComponent<BornGoldMove>();
            // The 0.6 s length sets the coin's remaining life: still there at 0.55 s, gone by 0.65
            // s.
            coin.GoldSound = new AudioClip("coins_in", 0.6f);
            coin.goldCountText = label;

            // 1190 plus the multiple of 10 gives the 1200 expected in both places, with no frame
            // run in between.
            coin.DestroyObj();
            Assert.Equal(1200, MyData.GoldCount);
            Assert.Equal("1200", label.text);
            Assert.Empty(host.Audio.Played);

            host.RunSeconds(0.55);
            Assert.True(GameObject.IsAlive(coin.gameObject));
            host.RunSeconds(0.1);
            Assert.False(GameObject.IsAlive(coin.gameObject));
        }
        finally
        {
            MyData.GoldCount = gold;
            MyData.GoldMultiple = multiple;
        }
    }
}
