using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine;
using OrvoWorks.Stagecraft;

namespace Game.Tests.Shared;

[Collection("GameState")]
public class StaticResetTests : GameTestBase
{
    [Fact]
    public void Reset_clears_the_run_and_duty_state_a_dropped_scene_leaves_behind()
    {
        // What a day's shift leaves set when its world is discarded without disabling its objects:
        // a started escort would keep every later convoy start volume from starting.
        SaveData.Instance = new SaveData { Level = 6 };
        Start_Patroling.patrolInitiated = true;

        EngineRuntime.ResetStatics();

        Assert.Null(SaveData.Instance);
        Assert.False(Start_Patroling.patrolInitiated);
    }

    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every type of the game that keeps state in static fields: writable ones, or a single-instance slot.</summary>
    public static TheoryData<string> TypesWithStaticState()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(SaveData).Assembly.GetTypes())
        {
            if (StateFields(type).Any())
            {
                data.Add(type.FullName!);
            }
        }
        return data;
    }

    private static IEnumerable<FieldInfo> StateFields(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.ContainsGenericParameters
            ? []
            : type.GetFields(Statics).Where(f => !f.IsLiteral && (!f.IsInitOnly || IsSlot(f.FieldType)));

    private static bool IsSlot(Type type) => type.IsGenericType && type.GetGenericTypeDefinition().Name == typeof(SingleInstance<>).Name;

    /// <summary>
    /// Each type is checked in a fresh load of the game, where nothing else has run: a type that
    /// leaves its reset to another's registration (which a test may never touch) fails here.
    /// Its static values are changed, the statics reset, and each must be back at its start value.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypesWithStaticState))]
    public void A_reset_puts_every_static_value_back_to_its_start(string typeName)
    {
        var load = new FreshLoad();
        try
        {
            var type = load.Game.GetType(typeName, throwOnError: true)!;
            var fields = StateFields(type).ToList();
            var start = fields.Select(Read).ToList();
            var changed = fields.Select((f, i) => Change(f, start[i])).ToList();
            for (var i = 0; i < fields.Count; i++)
            {
                Assert.False(Equals(start[i], Read(fields[i])), $"{typeName}.{fields[i].Name} could not be changed");
            }

            var reset = load.Engine.GetType("Engine.EngineRuntime", throwOnError: true)!.GetMethod(nameof(EngineRuntime.ResetStatics))!;
            reset.Invoke(null, null);

            for (var i = 0; i < fields.Count; i++)
            {
                var now = Read(fields[i]);
                var back = start[i] is null || start[i]!.GetType().IsValueType || start[i] is string
                    ? Equals(start[i], now)
                    : !ReferenceEquals(now, changed[i]);
                Assert.True(back, $"{typeName}.{fields[i].Name} is not reset: register its reset from {type.Name}'s static constructor");
            }
        }
        finally
        {
            load.Unload();
        }
    }

    // A slot reads as its holder.
    private static object? Read(FieldInfo field)
    {
        var value = field.GetValue(null);
        return IsSlot(field.FieldType) ? SlotCurrent(field.FieldType).GetValue(value) : value;
    }

    private static PropertyInfo SlotCurrent(Type slot) => slot.GetProperty(nameof(SingleInstance<Component>.Current))!;

    private static object Change(FieldInfo field, object? start)
    {
        if (IsSlot(field.FieldType))
        {
            var holder = RuntimeHelpers.GetUninitializedObject(field.FieldType.GetGenericArguments()[0]);
            SlotCurrent(field.FieldType).SetValue(field.GetValue(null), holder);
            return holder;
        }
        var value = Other(field.FieldType, start);
        field.SetValue(null, value);
        return value;
    }

    /// <summary>A value of the type that differs from <paramref name="start"/>.</summary>
    private static object Other(Type type, object? start)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        return underlying switch
        {
            _ when underlying == typeof(bool) => !(bool)(start ?? false),
            _ when underlying == typeof(string) => start + "-changed",
            _ when underlying == typeof(Vector3) => (Vector3)(start ?? Vector3.Zero) + Vector3.One,
            { IsEnum: true } => Enum.ToObject(underlying, Convert.ToInt64(start ?? 0, null) + 1),
            { IsPrimitive: true } => Convert.ChangeType(Convert.ToDouble(start ?? 0, null) + 1, underlying, null),
            _ when typeof(Delegate).IsAssignableFrom(underlying) => NoOp(underlying),
            { IsClass: true, IsAbstract: false } => RuntimeHelpers.GetUninitializedObject(underlying),
            // The game's own implementation of it, unstarted.
            { IsInterface: true } => RuntimeHelpers.GetUninitializedObject(
                underlying.Assembly.GetTypes().First(t => t is { IsClass: true, IsAbstract: false } && t.IsAssignableTo(underlying))),
            _ => throw new NotSupportedException($"No changed value for a static of type {type}: teach the test one."),
        };
    }

    private static Delegate NoOp(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>The game and the engine loaded afresh, with statics as at process start.</summary>
    private sealed class FreshLoad : AssemblyLoadContext
    {
        private static readonly string[] Fresh = ["Game", "Engine"];

        public FreshLoad()
            : base(isCollectible: true)
        {
            Game = LoadFromAssemblyName(typeof(SaveData).Assembly.GetName());
            Engine = LoadFromAssemblyName(typeof(EngineRuntime).Assembly.GetName());
        }

        public Assembly Game { get; }

        public Assembly Engine { get; }

        protected override Assembly? Load(AssemblyName name) =>
            Fresh.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }
}
