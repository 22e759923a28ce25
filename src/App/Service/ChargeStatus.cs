/*
 * Two-valued charge state; the simulator answers Off while monitoring is stopped.
 */
namespace HalvoCompanion.App.Service;

public enum ChargeStatus
{
    Off = 0,
    On = 1,
}
