using System.Globalization;

namespace Mudlark.Proving;

/// <summary>
/// The proving ground's figures; speeds in speed units, distances in metres, angles in degrees, times in seconds.
/// The pose checksum folds the bits of the buggy's final pose in every manoeuvre: two processes must print the same one.
/// </summary>
public sealed record ProvingGroundFigures(
    float Accel0To60Seconds,
    float TopSpeed,
    float Brake100To0Metres,
    float TurnRadiusMetres,
    bool Climbs25Degrees,
    float RestCreepMetres,
    float MaxRollDegrees,
    float MaxClimbDegrees,
    float RollDegreesAt60FullLock,
    float LaunchSpinSeconds,
    float UpshiftsToTopSpeed,
    float CruiseRpmSpread,
    bool PitchRisesPerGear,
    float MudTopSpeed,
    VehicleFigures Si,
    float TapNudgeMetres,
    string PoseChecksum)
{
    /// <summary>One JSON object; a manoeuvre that never finished (NaN, infinity) reads as null, which JSON can carry.</summary>
    public string ToJson()
    {
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"accel_0_to_60_s\": {Number(Accel0To60Seconds, "0.###")}, \"top_speed\": {Number(TopSpeed, "0.#")}, \"brake_100_to_0_m\": {Number(Brake100To0Metres, "0.##")}, " +
            $"\"turn_radius_m\": {Number(TurnRadiusMetres, "0.##")}, \"climbs_25deg\": {Bool(Climbs25Degrees)}, " +
            $"\"rest_creep_m\": {Number(RestCreepMetres, "0.####")}, \"max_roll_deg\": {Number(MaxRollDegrees, "0.#")}, " +
            $"\"max_climb_deg\": {Number(MaxClimbDegrees, "0")}, \"roll_deg_60_full_lock\": {Number(RollDegreesAt60FullLock, "0.#")}, " +
            $"\"launch_spin_s\": {Number(LaunchSpinSeconds, "0.##")}, \"upshifts_0_to_top\": {Number(UpshiftsToTopSpeed, "0")}, " +
            $"\"cruise_rpm_spread\": {Number(CruiseRpmSpread, "0.####")}, \"pitch_rises_per_gear\": {Bool(PitchRisesPerGear)}, " +
            $"\"mud_top_speed\": {Number(MudTopSpeed, "0.#")}, {Si.ToJson()}, \"tap_nudge_m\": {Number(TapNudgeMetres, "0.###")}, \"pose_checksum\": \"{PoseChecksum}\"}}");
    }

    private static string Number(float value, string format) =>
        float.IsFinite(value) ? value.ToString(format, CultureInfo.InvariantCulture) : "null";

    private static string Bool(bool value) => value ? "true" : "false";
}
