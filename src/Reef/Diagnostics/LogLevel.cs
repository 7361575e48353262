/*
 * Marks each entry, so errors can be labelled, throttled and filtered apart.
 */
namespace Reef.Diagnostics;

public enum LogLevel { Info, Error }
