namespace Rostera.Engine;

/// A field the engine keeps per instance: copies of a template start it afresh.
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }

/// A non-public field that scene data sets and template copies carry over.
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
