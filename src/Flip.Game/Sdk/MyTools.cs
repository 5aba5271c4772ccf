using System.Collections;
using System.Numerics;
using Flip.Engine;
using Flip.Game.Services;

namespace Flip.Game.Sdk;

/// <summary>The SDK's static toolbox: a delayed action, the blocking connectivity probe, two-decimal truncation,
/// an icon burst and a pop-then-act animation.</summary>
public static class MyTools
{
    /// <summary>A routine that, once started on a component, waits <paramref name="delaySeconds"/> of game time
    /// (a zero delay: until the next frame) and runs <paramref name="action"/> once. It ends with that component.</summary>
    public static IEnumerator DelayToDo(Action action, float delaySeconds)
    {
        if (delaySeconds > 0) yield return new WaitForSeconds(delaySeconds);
        else yield return null;
        action();
    }

    /// <summary>Blocks until the probe page answers or the time-out passes; never throws.</summary>
    public static bool CheckForInternetConnection() => ConnectivityProbe.Check();

    /// <summary>The same probe as a routine: it runs on a worker thread so the frame goes on, and hands its answer to
    /// <paramref name="connected"/> on the main thread.</summary>
    public static IEnumerator CheckForInternetConnectionAsync(Action<bool> connected)
    {
        var probe = BackgroundWork.Run(CheckForInternetConnection);
        yield return probe;
        connected(probe.Result);
    }

    /// <summary>Cuts <paramref name="f"/> toward zero to two decimals: 3.147 gives 3.14, -1.239 gives -1.23.</summary>
    public static float Round(float f)
    {
        // Cut the decimal digits the float stands for, not its binary value: 2.3f is 2.2999999… and must stay 2.3.
        if (float.IsNaN(f) || float.IsInfinity(f) || MathF.Abs(f) >= 8_388_608f) return f; // no fraction left to cut
        decimal d = (decimal)f;
        return (float)(Math.Truncate(d * 100m) / 100m);
    }

    /// <summary>Flies <paramref name="count"/> copies of <paramref name="fromObj"/> from where it is: each jumps by a
    /// random whole offset in -range..range-1 (0.2 s), waits 0.3 s, flies to <paramref name="toPos"/> (0.5 s), plays
    /// <paramref name="endSound"/> and is destroyed. Interface icons move in canvas units, scene objects in world units.</summary>
    public static void BombIcon(Transform objParents, GameObject fromObj, Transform toPos, int count, int range, AudioClip? endSound)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = ObjectCopy.Copy(fromObj, null);
            KeepWorldPlacement(copy, fromObj, objParents);
            copy.SetActive(true);
            int dx = Device.Random.Range(-range, range);
            int dy = Device.Random.Range(-range, range);
            MoveBy(copy, new Vector2(dx, dy), 0.2f).OnComplete(() =>
                MoveTo(copy, toPos, 0.5f).SetDelay(0.3f).OnComplete(() =>
                {
                    if (endSound != null) MySound.Play2DSound(endSound);
                    GameObject.Destroy(copy);
                }));
        }
    }

    /// <summary>Pops <paramref name="shakeObj"/> to 1.5 times its size (0.2 s), back to 1 (0.3 s), then runs <paramref name="action"/>.</summary>
    public static void ShakeObjDoAction(GameObject shakeObj, Action action)
    {
        Tweener.Scale(shakeObj.transform, 1.5f, 0.2f).OnComplete(() =>
            Tweener.Scale(shakeObj.transform, 1f, 0.3f).OnComplete(action));
    }

    private static void KeepWorldPlacement(GameObject copy, GameObject original, Transform parent)
    {
        var rect = copy.GetComponent<RectTransform>();
        var from = original.GetComponent<RectTransform>();
        if (rect != null && from != null)
        {
            copy.transform.SetParent(parent, false);
            rect.anchoredPosition += from.WorldRect.center - rect.WorldRect.center;
            return;
        }
        var t = copy.transform;
        t.PositionD = original.transform.PositionD;
        t.RotationD = original.transform.RotationD;
        t.SetParent(parent, true);
    }

    private static Tween MoveBy(GameObject copy, Vector2 delta, float seconds)
    {
        var rect = copy.GetComponent<RectTransform>();
        if (rect == null)
            return Tweener.LocalMove(copy.transform, new Vector3(delta.X, delta.Y, 0), seconds).SetRelative();
        Vector2 start = default;
        return Tweener.Float(copy, () => { start = rect.anchoredPosition; return 0f; },
            k => rect.anchoredPosition = start + delta * k, 1f, seconds);
    }

    // The target's place is read when the flight starts, after the delay, so a moving target is still met.
    private static Tween MoveTo(GameObject copy, Transform target, float seconds)
    {
        var rect = copy.GetComponent<RectTransform>();
        var targetRect = target.gameObject.GetComponent<RectTransform>();
        if (rect == null || targetRect == null)
        {
            Vec3D from = default, to = default;
            return Tweener.Float(copy, () =>
                {
                    from = copy.transform.PositionD;
                    to = target.PositionD;
                    return 0f;
                },
                k => copy.transform.PositionD = from + (to - from) * k, 1f, seconds);
        }
        Vector2 start = default, delta = default;
        return Tweener.Float(copy, () =>
            {
                start = rect.anchoredPosition;
                delta = targetRect.WorldRect.center - rect.WorldRect.center;
                return 0f;
            },
            k => rect.anchoredPosition = start + delta * k, 1f, seconds);
    }
}
