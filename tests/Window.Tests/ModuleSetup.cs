using System.Runtime.CompilerServices;
using Engine.RaylibHost;

namespace Window.Tests;

internal static class ModuleSetup
{
    /// <summary>One native window serves every in-process window test.</summary>
    [ModuleInitializer]
    internal static void Init() => RaylibHost.ReuseWindow = true;
}
