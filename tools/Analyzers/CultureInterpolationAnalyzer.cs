using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Dockside.Analyzers;

/// <summary>
/// DS0001: an interpolated string that becomes a plain <c>string</c> formats its holes with the
/// current culture. A number, date or time span there reads differently under another culture
/// (a comma for the decimal point, a true minus sign in sv-SE), so the game writes those through
/// <c>string.Create(CultureInfo.InvariantCulture, $"…")</c>, or names the culture it means.
/// The same holds for a number joined to text with <c>+</c>, and for a bare <c>ToString()</c>.
/// Holes of text, characters, booleans, enumerations and GUIDs read the same everywhere and pass.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class CultureInterpolationAnalyzer : DiagnosticAnalyzer
{
    public static readonly DiagnosticDescriptor Rule = new(
        "DS0001",
        "Interpolated value formatted with the current culture",
        "'{0}' is turned into text with the current culture: format it with CultureInfo.InvariantCulture (string.Create(CultureInfo.InvariantCulture, $\"...\")), or name the culture it means",
        "Globalization",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterOperationAction(Analyze, OperationKind.InterpolatedString);
        context.RegisterOperationAction(AnalyzeConcatenation, OperationKind.Binary);
        context.RegisterOperationAction(AnalyzeToString, OperationKind.Invocation);
    }

    /// <summary><c>v.ToString()</c> on a vector or a number without a format provider.</summary>
    private static void AnalyzeToString(OperationAnalysisContext context)
    {
        var op = (IInvocationOperation)context.Operation;
        if (op.TargetMethod.Name != "ToString" || op.Arguments.Length != 0 || op.Instance?.Type is not { } type) return;
        var formattable = context.Compilation.GetTypeByMetadataName("System.IFormattable");
        if (formattable is null || !CultureSensitive(type, formattable)) return;
        context.ReportDiagnostic(Diagnostic.Create(Rule, op.Syntax.GetLocation(), op.Syntax.ToString()));
    }

    /// <summary><c>"Level " + n</c> turns <c>n</c> into text with the current culture too.</summary>
    private static void AnalyzeConcatenation(OperationAnalysisContext context)
    {
        var op = (IBinaryOperation)context.Operation;
        if (op.OperatorKind != BinaryOperatorKind.Add || op.Type?.SpecialType != SpecialType.System_String) return;
        var formattable = context.Compilation.GetTypeByMetadataName("System.IFormattable");
        if (formattable is null) return;
        foreach (var operand in new[] { op.LeftOperand, op.RightOperand })
        {
            var value = operand;
            while (value is IConversionOperation { IsImplicit: true } conversion) value = conversion.Operand;
            if (value.Type is { } type && CultureSensitive(type, formattable))
                context.ReportDiagnostic(Diagnostic.Create(Rule, operand.Syntax.GetLocation(), value.Syntax.ToString()));
        }
    }

    private static void Analyze(OperationAnalysisContext context)
    {
        var op = (IInterpolatedStringOperation)context.Operation;
        if (!FormatsWithCurrentCulture(op)) return;
        var formattable = context.Compilation.GetTypeByMetadataName("System.IFormattable");
        if (formattable is null) return;
        foreach (var part in op.Parts)
        {
            // A plain hole, or (for a text built by a handler) the handler's AppendFormatted call.
            IOperation? value = part switch
            {
                IInterpolationOperation hole => hole.Expression,
                IInterpolatedStringAppendOperation { AppendCall: IInvocationOperation { Arguments.Length: > 0 } call }
                    when part.Kind == OperationKind.InterpolatedStringAppendFormatted => call.Arguments[0].Value,
                _ => null,
            };
            if (value is null) continue;
            var syntax = value.Syntax;
            // A hole of another type is boxed to object or passed as T: look through the conversion.
            while (value is IConversionOperation { IsImplicit: true } conversion) value = conversion.Operand;
            var type = value.Type;
            if (type is null || !CultureSensitive(type, formattable)) continue;
            context.ReportDiagnostic(Diagnostic.Create(Rule, syntax.GetLocation(), value.Syntax.ToString()));
        }
    }

    /// <summary>True when the text is built with no format provider: it becomes a string, or a handler made without one.</summary>
    private static bool FormatsWithCurrentCulture(IInterpolatedStringOperation op)
    {
        IOperation? parent = op.Parent;
        while (parent is IConversionOperation { IsImplicit: true } or IParenthesizedOperation) parent = parent.Parent;
        if (parent is IInterpolatedStringHandlerCreationOperation creation)
        {
            // string.Create(provider, ref handler) and friends pass the provider into the handler's constructor.
            if (creation.HandlerCreation is IObjectCreationOperation ctor)
                foreach (var argument in ctor.Arguments)
                    if (argument.Parameter?.Type.Name == "IFormatProvider") return false;
            return true;
        }
        // Converted to FormattableString or IFormattable: whoever formats it chooses the culture.
        if (op.Parent is IConversionOperation { Type: { } target })
            return target.ToDisplayString() is not ("System.FormattableString" or "System.IFormattable");
        return true;
    }

    private static bool CultureSensitive(ITypeSymbol type, INamedTypeSymbol formattable)
    {
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            type = nullable.TypeArguments[0];
        if (type.TypeKind == TypeKind.Enum) return false;
        switch (type.SpecialType)
        {
            case SpecialType.System_String:
            case SpecialType.System_Char:
            case SpecialType.System_Boolean:
            case SpecialType.System_Object:
                return false;
        }
        if (type.ToDisplayString() is "System.Guid" or "System.Version" or "System.Enum") return false;
        if (type.TypeKind == TypeKind.TypeParameter) return false;
        return type.AllInterfaces.Contains(formattable, SymbolEqualityComparer.Default);
    }
}
