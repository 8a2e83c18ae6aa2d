using Platform.Maths;

namespace Platform.Effects;

/// <summary>A constant, or a value drawn evenly between two ends each time one is needed.</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public static ValueRange Constant(float value) => new(value, value);

    public float Draw(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator ValueRange(float value) => Constant(value);
}

/// <summary>A constant colour, or one blended at random between two.</summary>
public readonly record struct ColorRange(ColorF Min, ColorF Max)
{
    public static ColorRange Constant(ColorF value) => new(value, value);

    public ColorF Draw(RandomSource random) => Min == Max ? Min : ColorF.Lerp(Min, Max, random.Value);

    public static implicit operator ColorRange(ColorF value) => Constant(value);
}
