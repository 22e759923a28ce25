using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Controller;

/// <summary>Held down, re-levels every gyro pointer to the head's heading: at the press, then at the end of every frame.</summary>
public sealed class GyroResetButton : Button
{
    private GyroToRotation[] gyroToRotations = [];
    private bool repeatReset;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        repeatReset = true;
        StartRoutine(GyroResetRepeat());
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        repeatReset = false;
    }

    protected override void Awake()
    {
        base.Awake();
        gyroToRotations = [.. Engine.FindAll<GyroToRotation>()];
    }

    private IEnumerator<Wait?> GyroResetRepeat()
    {
        while (repeatReset)
        {
            foreach (var gyro in gyroToRotations)
            {
                gyro.ResetGyro();
            }

            yield return Wait.EndOfFrame;
        }
    }
}
