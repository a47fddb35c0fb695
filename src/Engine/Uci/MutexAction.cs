/*
 * Passed with each InOut write; WriteLine locks whatever the value.
 */
namespace TarrowickPortApp_5._0;

public enum MutexAction
{
    NONE = 0,
    ADQUIRE = 1,
    RELAX = 2,
    ATOMIC = 3,
}
