namespace Stationhouse.Platform.Services.Haptics;

/// <summary>A gamepad rumble the host forwards: motor strengths in [0, 1] for a number of seconds.</summary>
public readonly record struct RumbleRequest(float LowMotor, float HighMotor, float Seconds, int Serial);
