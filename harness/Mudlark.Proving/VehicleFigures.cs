/*
 * Carries the results of the vehicle trials and renders them as JSON text. VehicleTrials.Run fills
 * the record by position, so swapping two neighbouring floats would compile yet put values under
 * the wrong keys. ProvingGroundFigures then splices the text into its own object.
 */
using System.Globalization;

namespace Mudlark.Proving;

/// <summary>The proving ground's figures in SI units, the unit in each key, held against real buggies and surfaces.</summary>
public sealed record VehicleFigures(
    float MassKg,
    float Accel0To100KmhSeconds,
    float TopSpeedKmh,
    float LateralGDirt,
    float LateralGStreet,
    float Brake100To0StreetMetres,
    float Brake100To0DirtMetres,
    float BrakeHeadingChangeDegrees,
    float SideSlopeHoldDegrees,
    bool SideSlopeRollsUnder45,
    float MudFrontSpinRatio,
    int MudShifts20Seconds,
    float Drop2mLandingMetresPerSecond,
    int Drop2mRebounds,
    int Drop2mHullStrikeFrames,
    float HillStartDegrees,
    float HillGripLimitDegrees,
    float DriftRadiusMetres,
    float DriftUndersteerRatio,
    float DriftStraightenSeconds,
    bool DriftSpins,
    float LetGoInTurnMaxRollDegrees)
{
    /// <summary>
    /// Yields bare key-value pairs without braces or a trailing comma, because the caller supplies
    /// both; its keys must therefore differ from the caller's. The side_slope_slide_deg key carries
    /// the steepest whole degree that still held.
    /// </summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"\"mass_kg\": {N(MassKg, "0")}, \"accel_0_100_kmh_s\": {N(Accel0To100KmhSeconds, "0.##")}, \"top_speed_kmh\": {N(TopSpeedKmh, "0.#")}, " +
        $"\"lateral_g_dirt\": {N(LateralGDirt, "0.###")}, \"lateral_g_street\": {N(LateralGStreet, "0.###")}, " +
        $"\"brake_100_0_street_m\": {N(Brake100To0StreetMetres, "0.#")}, \"brake_100_0_dirt_m\": {N(Brake100To0DirtMetres, "0.#")}, \"brake_heading_change_deg\": {N(BrakeHeadingChangeDegrees, "0.#")}, " +
        $"\"side_slope_slide_deg\": {N(SideSlopeHoldDegrees, "0")}, \"side_slope_rolls_under_45deg\": {B(SideSlopeRollsUnder45)}, " +
        $"\"mud_front_spin_ratio\": {N(MudFrontSpinRatio, "0.##")}, \"mud_shifts_20s\": {MudShifts20Seconds}, " +
        $"\"drop_2m_landing_m_s\": {N(Drop2mLandingMetresPerSecond, "0.##")}, \"drop_2m_rebounds\": {Drop2mRebounds}, \"drop_2m_hull_strike_frames\": {Drop2mHullStrikeFrames}, " +
        $"\"hill_start_deg\": {N(HillStartDegrees, "0")}, \"hill_grip_limit_deg\": {N(HillGripLimitDegrees, "0.#")}, " +
        $"\"drift_radius_m\": {N(DriftRadiusMetres, "0.#")}, \"drift_understeer_ratio\": {N(DriftUndersteerRatio, "0.##")}, \"drift_straighten_s\": {N(DriftStraightenSeconds, "0.##")}, \"drift_spins\": {B(DriftSpins)}, " +
        $"\"let_go_in_turn_max_roll_deg\": {N(LetGoInTurnMaxRollDegrees, "0.#")}");

    /// <summary>
    /// A trial that gave up reports NaN, which JSON has no literal for, hence null. The culture is
    /// passed here because the number is already text when string.Create receives it. With "0.##",
    /// 4.256 gives 4.26 and 4.5 stays 4.5.
    /// </summary>
    private static string N(float value, string format) =>
        float.IsFinite(value) ? value.ToString(format, CultureInfo.InvariantCulture) : "null";

    /// <summary>
    /// Interpolating a bool directly would print True or False, which JSON rejects.
    /// </summary>
    private static string B(bool value) => value ? "true" : "false";
}
