/*
 * Loads the tween engine with a fixed mix and then checks that the tweens really ran. Setup gives
 * each of the objects under one parent a single endless tween, its kind chosen by index, and keeps
 * the transforms in a list. While frames run, the tweens write to those transforms, to a shared
 * colour and to an array of floats, and the sequences bump a counter. Check reads the live tween
 * count, the transforms and that counter, so it needs Setup and some played frames before it.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;

namespace Bench.Scenarios;

/// <summary>
/// 1,000 tweens that never end, of every common kind: moves, scales, rotations, colours, virtual values, punches,
/// shakes, jumps and small sequences, on scaled and unscaled time. Everything is made in the set-up, so a frame
/// must allocate nothing.
/// </summary>
public sealed class TweenScenario : Scenario
{
    public const int Count = 1000;

    private readonly List<Transform> moved = new();
    private readonly float[] values = new float[100];
    private Color tint = Color.White;
    private int sequenceLoops;

    public override string Name => "tweens";

    public override string Description => "1,000 endless tweens: moves, scales, rotations, colours, punches, shakes, jumps, sequences";

    public override void Setup()
    {
        moved.Clear();
        sequenceLoops = 0;
        Transform parent = new SceneObject("Tweened").Transform;
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Tween " + i);
            o.Transform.SetParent(parent, false);
            Transform t = o.Transform;
            // Durations run from 0.5 to 1.1 in steps of 0.1; as 7 and 10 share no factor, every
            // kind gets every duration.
            float d = 0.5f + (i % 7) * 0.1f;
            Tween tween = (i % 10) switch
            {
                0 or 1 => t.LocalMoveTo(new Vector3(i % 13, 2f, 0f), d).SetLoops(-1, LoopType.Yoyo),
                2 => t.MoveYTo(3f, d).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true),
                3 => t.ScaleTo(1.5f, d).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo),
                4 => t.LocalRotateTo(new Vector3(0f, 360f, 0f), d, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental),
                5 => t.PunchScale(new Vector3(0.3f), d).SetLoops(-1),
                6 => t.ShakePosition(d, 0.5f).SetLoops(-1),
                7 => t.LocalJump(new Vector3(1f, 0f, 0f), 1f, 2, d).SetLoops(-1, LoopType.Yoyo),
                8 when i % 20 == 8 => Tween.To(() => tint, c => tint = c, Color.Red, d).SetLoops(-1, LoopType.Yoyo).SetTarget(t),
                8 => Virtual(i / 10, d),
                _ => Tween.Sequence()
                    .Append(t.LocalMoveXTo(2f, d))
                    .Append(t.LocalMoveXTo(0f, d).SetEase(Ease.InOutQuad))
                    .AppendCallback(CountLoop)
                    .SetLoops(-1)
                    .SetTarget(t),
            };
            moved.Add(t);
            _ = tween;
        }
    }

    public override string? Check()
    {
        // The match is exact: a sequence must count as one, without its two inner moves, and a
        // stray tween from elsewhere fails too.
        if (Tween.ActiveCount != Count)
        {
            return $"{Tween.ActiveCount} tweens alive instead of {Count}";
        }

        int still = 0;
        foreach (Transform t in moved)
        {
            if (t.LocalPosition == Vector3.Zero && t.LocalRotation == Quaternion.Identity && t.LocalScale == Vector3.One)
            {
                still++;
            }
        }

        // Virtual and colour tweens leave their transforms alone.
        if (still > Count / 10)
        {
            return $"{still} transforms never moved";
        }

        return sequenceLoops == 0 ? "no sequence finished a loop" : null;
    }

    /// <summary>
    /// Runs after both moves of a sequence, so the shortest loop (i = 49, 0.5 each way) needs 1
    /// second.
    /// </summary>
    private void CountLoop() => sequenceLoops++;

    /// <summary>
    /// Slots come from i = 18, 38 ... 998, giving 1, 3 ... 99, so the last one just fits the array.
    /// </summary>
    private Tween Virtual(int slot, float d) =>
        Tween.Virtual(0f, 1f, d, v => values[slot] = v).SetLoops(-1, LoopType.Yoyo);
}
