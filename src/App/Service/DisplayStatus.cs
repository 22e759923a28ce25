/*
 * Display states, numbered by the codes that DisplayStatusCallback casts.
 */
namespace HalvoCompanion.App.Service;

public enum DisplayStatus
{
    Off = 0,
    On = 1,
}
