using System;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>The engine's calls into the C library are declared in one class.</summary>
public sealed class NativeDeclarationTests
{
    private const BindingFlags Every = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    [Fact]
    public void The_C_calls_are_declared_in_one_file()
    {
        // Read from the built code, so no way of writing the attribute escapes the check; the stubs
        // the interop generator writes stand in the class of their declaration.
        Assembly engine = typeof(TarrowickPortApp_5._0.Engine).Assembly;
        var offenders = new List<string>();
        int found = 0;
        foreach (Type type in engine.GetTypes())
        {
            Type outer = type;
            while (outer.DeclaringType != null)
            {
                outer = outer.DeclaringType;
            }

            foreach (MethodInfo method in type.GetMethods(Every))
            {
                bool native = (method.Attributes & MethodAttributes.PinvokeImpl) != 0 || method.IsDefined(typeof(LibraryImportAttribute));
                if (!native)
                {
                    continue;
                }

                found++;
                if (outer.FullName != "TarrowickPortApp_5._0.LibC")
                {
                    offenders.Add(type.FullName + "." + method.Name + ": declares a C call");
                }
            }
        }

        Assert.True(found > 0, "no C call found: the check reads nothing");
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }
}
