/*
 * Names the side of a threshold that a value must lie on.
 */
namespace Tavrik.Runtime.Utility;

public enum Condition { LessThan = 0, GreaterThan = 1 }
