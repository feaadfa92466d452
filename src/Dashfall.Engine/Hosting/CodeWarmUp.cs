using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dashfall.Engine.Hosting;

/// <summary>
/// Compiles the game's code ahead of its first call, on a background thread: a method's first call otherwise
/// compiles it on the game thread, and the first of each kind of event (a level won, a kind of trap met, a chest)
/// cost a frame of 5-10 ms in compiling alone. Only the compiled code is shared with the game; nothing is run.
/// </summary>
public static class CodeWarmUp
{
    private static int _started;

    /// <summary>Starts compiling the engine's, the physics package's and the given assemblies' methods, once a process;
    /// later calls return at once. The thread is a background one, so it never holds the process open.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        // The engine and the physics first: they run every frame and in every first contact.
        var all = new List<Assembly> { typeof(CodeWarmUp).Assembly, Physics.PhysicsWorld.PackageAssembly };
        foreach (var a in assemblies)
            if (!all.Contains(a)) all.Add(a);
        var thread = new Thread(() => Compile(all)) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Compiles every method of <paramref name="assemblies"/> that can be compiled without being called: not
    /// abstract, and generic only over parameters a reference type can stand for (their code is one shared body for
    /// every reference type, which the physics' contact and sweep tests are made of); returns how many were.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.Instance | BindingFlags.Static;
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var definition in LoadableTypes(assembly))
            {
                try
                {
                    var type = definition;
                    if (type.ContainsGenericParameters)
                    {
                        if (SharedArguments(type.GetGenericArguments()) is not { } typeArguments) continue;
                        type = type.MakeGenericType(typeArguments);
                    }
                    foreach (var method in type.GetMethods(Declared))
                        if (Prepare(method)) compiled++;
                    foreach (var constructor in type.GetConstructors(Declared))
                        if (!constructor.IsStatic && Prepare(constructor)) compiled++;
                }
                // A type whose members cannot be read here (a dependency missing) is compiled as it is used, as before.
                catch (Exception e) when (IsNotCompilable(e)) { }
            }
        }
        return compiled;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        RuntimeTypeHandle[]? instantiation = null;
        if (method.IsGenericMethodDefinition)
        {
            if (SharedArguments(method.GetGenericArguments()) is not { } arguments) return false;
            instantiation = Array.ConvertAll(arguments, static a => a.TypeHandle);
        }
        try
        {
            var handle = method.MethodHandle;
            var typeHandles = method.DeclaringType is { IsGenericType: true } declaring
                ? Array.ConvertAll(declaring.GetGenericArguments(), static a => a.TypeHandle) : null;
            if (instantiation != null || typeHandles != null)
                RuntimeHelpers.PrepareMethod(handle, Concat(typeHandles, instantiation));
            else RuntimeHelpers.PrepareMethod(handle);
            return true;
        }
        // A method the runtime will not compile ahead (a type it cannot load here) is compiled on its first call, as before.
        catch (Exception e) when (IsNotCompilable(e))
        {
            return false;
        }
    }

    private static bool IsNotCompilable(Exception e) =>
        e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMemberException or FileNotFoundException
            or FileLoadException or InvalidProgramException or NotSupportedException or MemberAccessException or InvalidOperationException;

    private static RuntimeTypeHandle[] Concat(RuntimeTypeHandle[]? a, RuntimeTypeHandle[]? b) =>
        a == null ? b! : b == null ? a : [.. a, .. b];

    /// <summary>A reference type for each parameter that its constraints allow (the one class or interface it must be,
    /// or object), so the shared body is compiled; null when a parameter must be a value type or be made with new().</summary>
    private static Type[]? SharedArguments(Type[] parameters)
    {
        var arguments = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var special = p.GenericParameterAttributes & GenericParameterAttributes.SpecialConstraintMask;
            if ((special & (GenericParameterAttributes.NotNullableValueTypeConstraint | GenericParameterAttributes.DefaultConstructorConstraint)) != 0)
                return null;
            var constraints = p.GetGenericParameterConstraints();
            if (constraints.Length > 1 || constraints.Any(c => c.ContainsGenericParameters)) return null;
            arguments[i] = constraints.Length == 1 ? constraints[0] : typeof(object);
            if (arguments[i].IsValueType) return null;
        }
        return arguments;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }
}
