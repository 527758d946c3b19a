/*
 * Guards the engine's public API against exposing types of the Jitter2 library, so that callers do
 * not come to depend on it. Reflection walks the exported types of the assembly that holds
 * PhysicsWorld, and passes base types, interfaces and visible member signatures to the local
 * function Check. Check adds the place of each match to a shared list, and the test passes if that
 * list ends up empty.
 */
using System.Reflection;
using Bluelight.Engine.Physics;

namespace Bluelight.Engine.Tests.Physics.Api;

public class PublicSurfaceTests
{
    [Fact]
    public void NoJitterTypeShowsInTheEnginesPublicApi()
    {
        // NonPublic is needed to reach protected members, which subclasses outside the assembly
        // can see; the guards below filter out private and internal ones. DeclaredOnly leaves
        // inherited members to the type that declares them.
        const BindingFlags Visible = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var leaks = new List<string>();
        foreach (Type t in typeof(PhysicsWorld).Assembly.GetExportedTypes())
        {
            Check(t.BaseType, t.Name + " base");
            foreach (Type i in t.GetInterfaces())
            {
                Check(i, t.Name + " interface");
            }

            foreach (MemberInfo m in t.GetMembers(Visible))
            {
                switch (m)
                {
                    case FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly:
                        Check(f.FieldType, t.Name + "." + f.Name);
                        break;
                    case PropertyInfo p when p.GetMethod is { } g && (g.IsPublic || g.IsFamily):
                        Check(p.PropertyType, t.Name + "." + p.Name);
                        break;
                    // Constructors and property accessors arrive here too. Only a MethodInfo has a
                    // return type, hence the inner test.
                    case MethodBase mb when mb.IsPublic || mb.IsFamily || mb.IsFamilyOrAssembly:
                        if (mb is MethodInfo mi)
                        {
                            Check(mi.ReturnType, t.Name + "." + mb.Name);
                        }

                        foreach (ParameterInfo p in mb.GetParameters())
                        {
                            Check(p.ParameterType, t.Name + "." + mb.Name + "(" + p.Name + ")");
                        }

                        break;
                }
            }
        }

        // Asserting on the list and not inside Check lets a failure name several places at once.
        Assert.Empty(leaks);

        void Check(Type? type, string where)
        {
            // Strips array and by-ref layers one at a time, so for an out parameter of type T[] it
            // looks at T[]&, then T[], then T. A null type, such as the base of an interface,
            // skips the loop.
            for (Type? x = type; x != null; x = x.IsArray || x.IsByRef ? x.GetElementType() : null)
            {
                if (x.Assembly.GetName().Name == "Jitter2" || (x.IsGenericType && x.GetGenericArguments().Any(a => a.Assembly.GetName().Name == "Jitter2")))
                {
                    leaks.Add(where);
                }

                if (!x.IsArray && !x.IsByRef)
                {
                    break;
                }
            }
        }
    }
}
