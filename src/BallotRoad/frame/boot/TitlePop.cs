/*
 * Start launches a scale tween lasting 0.55 seconds, and Update later drives the same scale with a
 * sine wave.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>The title pops in with a small overshoot, then breathes.</summary>
public sealed class TitlePop : Behaviour
{
    protected override void Start()
    {
        Transform.LocalScale = new Vector3(0.2f);
        Runtime.Tweens.Scale(Transform, Vector3.One, 0.55f).SetEase(Ease.OutBack);
    }

    protected override void Update()
    {
        // The sine is zero at 0.6, so breathing begins from scale 1.
        if (Time.Time < 0.6f) return;
        float s = 1 + 0.025f * MathF.Sin((Time.Time - 0.6f) * 2.4f);
        Transform.LocalScale = new Vector3(s);
    }
}
