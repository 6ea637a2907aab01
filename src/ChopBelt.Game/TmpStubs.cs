/*
 * Declares an animation event callback and two bridge classes whose lookups and calls do no work
 * and always return null.
 */
namespace ChopBelt.Engine.Animation { public interface IAnimationEventReceiver { bool OnAnimationEvent(string functionName); } }
namespace ChopBelt.Engine.Bridge {
  public sealed class HostClass { public static HostClass? ForName(ChopBelt.Engine.Core.World w, string n) => null; public HostObject? GetStatic(string f) => null; }
  public sealed class HostObject { public object? Call(string m, params object[] a) => null; } }
