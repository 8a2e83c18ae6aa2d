/*
 * Multiplying a value by a k constant turns it into its base unit and dividing turns it back,
 * while a constant named from one unit to another is multiplied to go that way, so 2 * kMile gives
 * 3218.688 metres.
 */
namespace QuelmEngine;

/// <summary>Conversion factors to the base units: metres, seconds, kilograms and radians.</summary>
public static class UnitConversion
{
    public const float kMetre = 1f;
    public const float kKilometre = 1000f;
    public const float kMile = 1609.344f;
    public const float kSecond = 1f;
    public const float kMinute = 60f;
    public const float kHour = 3600f;
    public const float kKilogram = 1f;
    public const float kPi = 3.1415927f;
    public const float kRadian = 1f;
    public const float kDegree = 0.017453292f;
    public const float kRevolution = 6.2831855f;
    public const float MilesToMetres = 1609.344f;
    public const float MetresToMiles = 0.0006213712f;
    public const float RadToDeg = 57.29578f;
    public const float DegToRad = 0.017453292f;
    public const float MphToMps = 0.44704f;
    public const float MpsToMph = 2.2369363f;
    /// <summary>
    /// Rps means radians per second here, not revolutions: the factor is 2π / 60, so 60 rpm gives
    /// about 6.283.
    /// </summary>
    public const float RpmToRps = 0.10471976f;
    public const float RpsToRpm = 9.549296f;
}
