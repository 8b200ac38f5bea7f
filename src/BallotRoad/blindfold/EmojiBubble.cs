using System.Numerics;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>An enemy's emoji: pops up when shown, bobs a little and goes again after <see cref="seconds"/>.</summary>
public sealed class EmojiBubble : Behaviour
{
    public float seconds = 2.5f;
    float _shownAt;
    Vector3 _rest;
    bool _hasRest;

    protected override void OnEnable()
    {
        if (!_hasRest) { _rest = Transform.LocalPosition; _hasRest = true; }
        _shownAt = Time.Time;
    }

    protected override void Update()
    {
        float t = Time.Time - _shownAt;
        float pop = MathX.Clamp01(t / 0.2f);
        Transform.LocalScale = new Vector3(pop * (1 + 0.25f * MathF.Sin(MathF.PI * pop)));
        Transform.LocalPosition = _rest + new Vector3(0, 0.12f * MathF.Sin(t * 5f), 0);
        if (t >= seconds) SceneObject.SetActive(false);
    }
}
