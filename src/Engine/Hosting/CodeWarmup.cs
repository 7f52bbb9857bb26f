using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vesk.Engine.Hosting;

/// <summary>
/// Compiles the game's own code on a background thread while the boot shows its splash, so the first scene
/// loads and the first frames of a screen find their methods ready instead of compiling a thousand of them
/// inside one frame. Methods of generic types and generic methods are left to the runtime (their shapes are
/// only known at the call). Nothing waits for it; a method it has not reached yet is compiled where it is
/// first called, as without it. A ReadyToRun build has most of this done already and it costs little there.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Starts compiling every non-generic method of <paramref name="assemblies"/>, in order, on one background thread.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Compile(assemblies)) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles on the calling thread; returns how many methods were prepared.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        int prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        prepared++;
                    }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidProgramException or FileNotFoundException or NotSupportedException)
                    {
                        // A method the runtime cannot compile ahead is compiled where it is called.
                    }
                }
            }
        }
        return prepared;
    }
}
