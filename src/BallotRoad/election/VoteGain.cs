using System.Globalization;
using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// The "+N" that rises from a collected vote in the colour of the car that took it and fades out, so the player sees
/// what each vote was worth and to whom it went.
/// </summary>
public sealed class VoteGain : Behaviour
{
    public const float Seconds = 0.9f, Rise = 2.2f;

    public WorldText? text;
    float _age;
    Vector3 _from;

    /// <summary>Starts a gain of <paramref name="votes"/> at <paramref name="position"/>, in <paramref name="color"/>.</summary>
    public static VoteGain Spawn(Transform parent, Vector3 position, int votes, Color color)
    {
        var t = WorldText.Create(parent, "Vote Gain", "+" + votes.ToString(CultureInfo.InvariantCulture), 1.3f, color);
        t.OutlineColor = Color.White;
        t.OutlineWidth = 0.1f;
        // Above the cars and the road, never hidden behind them.
        t.DepthTest = false;
        var gain = t.SceneObject.AddBehaviour<VoteGain>();
        gain.text = t;
        gain._from = position;
        t.Transform.Position = position;
        return gain;
    }

    public float Age => _age;

    protected override void Update()
    {
        if (text == null) return;
        _age += Time.DeltaTime;
        float k = Math.Clamp(_age / Seconds, 0, 1);
        // Eases out as it rises; the last third fades.
        Transform.Position = _from + new Vector3(0, Rise * (1 - (1 - k) * (1 - k)), 0);
        float alpha = Math.Clamp((1 - k) * 3, 0, 1);
        text.Color = text.Color.WithAlpha(alpha);
        text.OutlineColor = text.OutlineColor.WithAlpha(alpha);
        Transform.LocalScale = new Vector3(1 + 0.35f * MathF.Max(0, 1 - _age / 0.12f));
        if (k >= 1) SceneObject.SetActive(false);
    }
}
