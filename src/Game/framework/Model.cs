using Mudlark.Engine.Runtime;

namespace QuarnExperimental;

/// <summary>A marker component for data-holding nodes; it has no settings and no behaviour yet.</summary>
public class Model : Component;
