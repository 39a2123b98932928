using Xunit.Abstractions;
using Xunit.Sdk;

namespace Desktop.Tests;

/// <summary>Marks a test class that opens real windows: its contract tests are skipped where no X server can be had.</summary>
public interface IOpensWindows
{
}

/// <summary>
/// A test of a contract stated once in a base class: it runs for every backend, and is skipped (with the reason)
/// only for the classes that open real windows when no X server can be had.
/// </summary>
[XunitTestCaseDiscoverer("Desktop.Tests.ContractFactDiscoverer", "Desktop.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ContractFactAttribute : FactAttribute
{
}

/// <summary>Decides per test class whether a contract test can run.</summary>
public sealed class ContractFactDiscoverer(IMessageSink diagnosticMessageSink) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        TestMethodDisplay display = discoveryOptions.MethodDisplayOrDefault();
        TestMethodDisplayOptions options = discoveryOptions.MethodDisplayOptionsOrDefault();
        Type? type = testMethod.TestClass.Class.ToRuntimeType();
        if (type is not null && typeof(IOpensWindows).IsAssignableFrom(type) && WindowFactAttribute.NoServerReason is { } reason)
        {
            return [new XunitSkippedDataRowTestCase(diagnosticMessageSink, display, options, testMethod, reason)];
        }

        return [new XunitTestCase(diagnosticMessageSink, display, options, testMethod)];
    }
}
