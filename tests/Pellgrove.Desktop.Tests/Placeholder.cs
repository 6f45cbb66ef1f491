namespace Pellgrove.Desktop.Tests;
