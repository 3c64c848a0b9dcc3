namespace Platform;

/// <summary>Where a component class runs within each lifecycle call; lower runs first, 0 when absent.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class StartOrderAttribute : Attribute
{
    public StartOrderAttribute(int order) => Order = order;

    public int Order { get; }
}
