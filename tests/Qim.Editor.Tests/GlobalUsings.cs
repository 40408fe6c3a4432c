global using Qim.Testing;
