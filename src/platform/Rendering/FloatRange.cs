namespace Platform;

/// <summary>A closed range of floats from which effects draw random values.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float v) => new(v, v);
    public float Draw(Rng random) => Min == Max ? Min : random.Range(Min, Max);
    public bool Contains(float v) => v >= MathF.Min(Min, Max) && v <= MathF.Max(Min, Max);
}
