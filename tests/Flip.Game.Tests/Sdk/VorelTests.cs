/*
 * Covers Vorel, the component on the SDK root that hands out the service components beside it and
 * sets up the canvas, frame rate and time scale. SdkRoot.Build makes the root and sets
 * Vorel.Instance without waiting for a frame, while the canvas and speed set-up is checked after
 * the first Step. Only one root may stay, and it outlives scene loads. Services are looked up on
 * the root when read.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Scenes;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class VorelTests
{
    [Fact]
    public void The_first_root_stays_through_scene_loads_and_a_second_root_removes_itself()
    {
        using var scene = new SdkScene();
        var world = scene.Host.World;
        var first = scene.Vorel;
        // Loading this scene builds another root, which sets up the clash with the surviving one.
        world.RegisterScene("WithRoot", w => SdkRoot.Build(w));
        // Moved off the normal rate so that the later check proves it was set back.
        world.TargetFrameRate = 30;

        world.LoadSceneNow("WithRoot");
        scene.Host.Step();

        Assert.Same(first, Vorel.Instance);
        Assert.True(GameObject.IsAlive(first.gameObject));
        Assert.Equal(1, scene.Count(SdkRoot.Name));
        Assert.Equal(Vorel.FrameRate, world.TargetFrameRate);
        Assert.False(GameObject.IsAlive(scene.Camera!.gameObject), "the scene load cleared the scene's own objects");
    }

    [Theory]
    [InlineData(false, 640, 1136)]
    [InlineData(true, 1136, 640)]
    public void Start_sets_the_canvas_resolution_by_orientation_and_normal_speed(bool horizontal, float width, float height)
    {
        // The orientation flag is static, so it is restored afterwards to keep it from reaching
        // other tests.
        bool saved = MyGameConfig.IsHorizontalScreen;
        MyGameConfig.IsHorizontalScreen = horizontal;
        try
        {
            using var host = new HeadlessHost();
            // Starts away from 1 so the check shows that Start resets it.
            host.World.TimeScale = 0.25f;
            var root = SdkRoot.Build(host.World);
            host.Step();

            Assert.Equal(new Vector2(width, height), root.GetComponent<Canvas>()!.referenceResolution);
            Assert.Equal(1f, host.World.TimeScale);
            Assert.Equal(60, host.World.TargetFrameRate);
        }
        finally { MyGameConfig.IsHorizontalScreen = saved; }
    }

    [Fact]
    public void Services_are_the_components_on_the_root_found_before_they_start_and_kept()
    {
        using var host = new HeadlessHost();
        var root = SdkRoot.Build(host.World);
        var vorel = Vorel.Instance!;

        // No frame has run yet, so no service has started.
        Assert.Same(root.GetComponent<Ads>(), vorel.ads);
        Assert.Same(root.GetComponent<MyAds>(), vorel.myAds);
        Assert.Same(root.GetComponent<MyReview>(), vorel.myReview);
        Assert.Same(root.GetComponent<MyLanguage>(), vorel.myLanguage);
        Assert.Same(root.GetComponent<MyShake>(), vorel.myShake);
        Assert.Same(root.GetComponent<MyRemoveAds>(), vorel.myRemoveAds);
        Assert.Same(root.GetComponent<MyPrivacy>(), vorel.myPrivacy);
        Assert.Same(root.GetComponent<MyTips>(), vorel.myTips);
        Assert.NotNull(root.GetComponent<MySocial>());
        // Two reads must give the same component.
        Assert.Same(vorel.myTips, vorel.myTips);
        Assert.Equal(Vorel.Channel.GooglePlay, vorel.curChannel);
        Assert.True(vorel.isLoading);
    }

    [Fact]
    public void A_missing_service_is_null_with_a_log_line_and_is_looked_up_again_next_time()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Built by hand without SdkRoot, so the root has a canvas and Vorel but no services.
        var root = new GameObject("Vorel");
        root.AddComponent<Canvas>();
        var vorel = root.AddComponent<Vorel>();

        Assert.Null(vorel.myTips);
        Assert.NotEmpty(log.Containing("carries no MyTips"));

        // Added after a failed lookup: finding it now shows that the null result was not kept.
        var tips = root.AddComponent<MyTips>();
        Assert.Same(tips, vorel.myTips);
    }
}
