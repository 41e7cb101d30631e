/*
 * Grades a log entry; LogLine prints Error as ERROR and other values as INFO.
 */
namespace Ostravel.Engine.Platform;

public enum LogLevel
{
    Info,
    Error,
}
