using System.Security.Cryptography;
using System.Text;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Sappers.Tests.LongCasesFirst", "Sappers.Tests")]

namespace Sappers.Tests;

/// <summary>
/// A test that takes seconds (a level played through, a crowd of thousands, a fuzzed file format). It runs in a test
/// collection of its own, started before the short tests, so it runs beside the other long ones from the start
/// instead of after the tests of its class, and the suite ends when its cores run out of work.
/// </summary>
[XunitTestCaseDiscoverer("Sappers.Tests.LongFactDiscoverer", "Sappers.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class LongFactAttribute : FactAttribute { }

/// <summary>A theory whose cases take seconds each: every case runs in a test collection of its own, as a <see cref="LongFactAttribute"/> does.</summary>
[XunitTestCaseDiscoverer("Sappers.Tests.LongTheoryDiscoverer", "Sappers.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class LongTheoryAttribute : TheoryAttribute { }

public sealed class LongFactDiscoverer(IMessageSink diagnostics) : FactDiscoverer(diagnostics)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo fact) =>
        new LongFactCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), LongCases.Apart(method, ""));
}

/// <summary>
/// A long fact's case. A type of its own: the runner sends a plain fact's case across as its class and method alone
/// and makes it again in its class's collection, which would put every long fact back among its class's tests.
/// </summary>
public sealed class LongFactCase : XunitTestCase
{
    [Obsolete("For the test runner's deserialisation only")]
    public LongFactCase() { }

    public LongFactCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method)
        : base(diagnostics, display, displayOptions, method) { }
}

public sealed class LongTheoryDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions options, ITestMethod method,
        IAttributeInfo theory, object[] row) =>
        base.CreateTestCasesForDataRow(options, LongCases.Apart(method, $"({string.Join(", ", row)})"), theory, row);

    /// <summary>Cases that cannot be told apart before the run (their data is not serialisable) run together, apart from the rest.</summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo theory) =>
        base.CreateTestCasesForTheory(options, LongCases.Apart(method, ""), theory);
}

/// <summary>Orders the long cases' collections first; the rest follow in the test framework's usual order.</summary>
public sealed class LongCasesFirst : ITestCollectionOrderer
{
    readonly DefaultTestCollectionOrderer usual = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> collections) =>
        usual.OrderTestCollections(collections).OrderBy(c => LongCases.IsLong(c) ? 0 : 1);
}

static class LongCases
{
    const string Prefix = "long case ";

    public static bool IsLong(ITestCollection collection) => collection.DisplayName.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>
    /// The test method as it stands in a collection of its own, named after the case. A class in a declared collection
    /// keeps it: the collection's fixture and rules (such as running alone) hold for its every case.
    /// </summary>
    public static ITestMethod Apart(ITestMethod method, string caseName)
    {
        var declared = method.TestClass.TestCollection;
        if (declared.CollectionDefinition != null) return method;
        string name = $"{Prefix}{method.TestClass.Class.Name}.{method.Method.Name}{caseName}";
        // The same case gets the same collection in every discovery, so a case found once is found again to run.
        var id = new Guid(MD5.HashData(Encoding.UTF8.GetBytes(name)));
        var collection = new TestCollection(declared.TestAssembly, null, name, id);
        return new TestMethod(new TestClass(collection, method.TestClass.Class), method.Method);
    }
}
