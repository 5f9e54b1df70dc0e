using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// xUnit as usual, except that every test of a class without a <see cref="CollectionAttribute"/> runs in a
/// collection of its own, so the window tests of one class run side by side (xUnit alone runs a class's tests one
/// after another). Each such test gets its own class fixture, hence its own <see cref="VirtualDisplay"/>. Classes
/// that name a collection keep it and run one test at a time within it.
/// </summary>
public sealed class OneTestPerCollection : XunitTestFramework
{
    public OneTestPerCollection(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink) { }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            var alone = testCases.Select(Alone).ToList();
            using var runner = new XunitTestAssemblyRunner(TestAssembly, alone, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }

        private IXunitTestCase Alone(IXunitTestCase testCase)
        {
            var method = testCase.TestMethod;
            var collection = method.TestClass.TestCollection;
            if (collection.CollectionDefinition != null || method.TestClass.Class.GetCustomAttributes(typeof(CollectionAttribute)).Any())
                return testCase;
            var own = new TestCollection(collection.TestAssembly, null, $"{collection.DisplayName} / {method.Method.Name} {Guid.NewGuid():N}");
            if (testCase.Traits.TryGetValue(LongTestsFirst.Trait, out var length) && length.Contains(LongTestsFirst.Long)) LongTestsFirst.MarkLong(own);
            var moved = new TestMethod(new TestClass(own, method.TestClass.Class), method.Method);
            // The case's identity (its UniqueID) is made of the assembly, class, method and arguments, not the
            // collection, so the runner still matches results to the cases it found.
            return testCase switch
            {
                XunitTheoryTestCase => new XunitTheoryTestCase(DiagnosticMessageSink, TestMethodDisplay.ClassAndMethod, TestMethodDisplayOptions.None, moved),
                ExecutionErrorTestCase => testCase,
                XunitTestCase when testCase.GetType() == typeof(XunitTestCase) =>
                    new XunitTestCase(DiagnosticMessageSink, TestMethodDisplay.ClassAndMethod, TestMethodDisplayOptions.None, moved, testCase.TestMethodArguments),
                _ => testCase,
            };
        }
    }
}
