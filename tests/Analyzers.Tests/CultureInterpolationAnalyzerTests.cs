/*
 * Compiles one-statement C# snippets in memory and checks what CultureInterpolationAnalyzer
 * reports for them. Each row of the case table supplies a label, a statement and the text expected
 * in the report, or null for no report. The theory passes the statement to a helper that wraps it
 * in a method, requires the result to compile, and returns the analyzer's diagnostics for
 * comparison.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Dockside.Analyzers.Tests;

public sealed class CultureInterpolationAnalyzerTests
{
    /// <summary>
    /// A statement may use only the parameters of M (n, d, v, t, name, kind) and what it declares
    /// itself, since it is pasted into that method's body.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        // what the line does                 statement                                                        reported text (null: none)
        { "number hole in a string",          "string s = $\"level {n}\";",                                     "n" },
        { "number hole passed as object",     "object o = $\"took {d:0.##} s\";",                               "d" },
        { "vector hole",                      "string s = $\"at {v}\";",                                        "v" },
        { "date hole",                        "string s = $\"on {t}\";",                                        "t" },
        { "nullable number hole",             "int? m = n; string s = $\"{m}\";",                               "m" },
        { "number joined with +",             "string s = \"Slot\" + n;",                                       "n" },
        { "bare ToString of a vector",        "string s = v.ToString();",                                       "v.ToString()" },
        { "handler without a provider",       "var b = new StringBuilder(); b.Append($\"{n}\");",               "n" },
        { "invariant string.Create",          "string s = string.Create(CultureInfo.InvariantCulture, $\"{n} {d}\");", null },
        { "handler with a provider",          "var b = new StringBuilder(); b.Append(CultureInfo.InvariantCulture, $\"{n}\");", null },
        { "formattable string",               "string s = FormattableString.Invariant($\"{n}\");",               null },
        { "text, enum, char, bool and guid",  "string s = $\"{name} {kind} {'c'} {true} {Guid.Empty}\";",        null },
        { "number named with a culture",      "string s = \"Slot\" + n.ToString(CultureInfo.InvariantCulture);", null },
        { "enum ToString",                    "string s = kind.ToString();",                                    null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_numbers_turned_into_text_with_the_current_culture(string what, string statement, string? reported)
    {
        // Only labels the case in the test's display name; no assertion depends on it.
        _ = what;
        var diagnostics = Analyze(statement);
        // A non-null case demands exactly one diagnostic. The text between the message's first two
        // single quotes is compared, so the "Slot" + n row must give "DS0001 'n'".
        if (reported is null) Assert.Empty(diagnostics);
        else Assert.Equal(new[] { $"DS0001 '{reported}'" }, diagnostics.Select(d => $"{d.Id} '{d.GetMessage().Split('\'')[1]}'"));
    }

    private static ImmutableArray<Diagnostic> Analyze(string statement)
    {
        // With two dollar signs, single braces stay literal C# and only {{statement}} is filled
        // in.
        string source = $$"""
            using System;
            using System.Globalization;
            using System.Numerics;
            using System.Text;
            enum Kind { A }
            static class C
            {
                static void M(int n, double d, Vector3 v, DateTime t, string name, Kind kind)
                {
                    {{statement}}
                }
            }
            """;
        // The running test's own platform assemblies serve as references, so Vector3,
        // StringBuilder and the rest bind to real types.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p));
        // Built as a library because the snippet has no Main, which an executable would need.
        var compilation = CSharpCompilation.Create("snippet", new[] { CSharpSyntaxTree.ParseText(source) }, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // A snippet that fails to compile could yield no report and let a null case pass for the
        // wrong reason, so errors stop the test first. Warnings, such as for an unused local, are
        // let through.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Returns analyzer diagnostics without the compiler's own, so those warnings don't upset
        // the count.
        return compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new CultureInterpolationAnalyzer()))
            .GetAnalyzerDiagnosticsAsync().Result;
    }
}
